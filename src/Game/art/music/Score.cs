namespace MotoKestrel.Game.Art.Music;

/// <summary>
/// A piece being written: its tempo as a whole number of frames per beat (so every bar, and the
/// loop, is exactly a whole number of frames and the loop point never drifts), its chords, and the
/// note and drum notations the themes are written in.
/// <list type="bullet">
/// <item>Notes: "C5", "F#4", "Bb3" (octave 4 holds middle C, MIDI 60).</item>
/// <item>Melodies: tokens "E5:2" (a note for 2 units) and "r:1" (a rest), the unit given in beats.</item>
/// <item>Chords: "Em", "C", "B7", "Am7", "Fmaj7", "Dsus4", each for a bar unless written "G:2" (beats).</item>
/// <item>Drums: one character per sixteenth, "X" accented, "x" normal, "o" soft, "O" open hat, "." nothing.</item>
/// </list>
/// </summary>
internal sealed class Score
{
    public const int BeatsPerBar = 4;

    public readonly int FramesPerBeat;
    public readonly int Bars;
    /// <summary>Everything but the lead.</summary>
    public readonly Mix Band;
    /// <summary>The lead, kept apart to be given its echo.</summary>
    public readonly Mix Lead;
    public readonly List<(double beat, double beats, Chord chord)> Chords = new();

    /// <param name="bpm">Beats per minute, rounded to a tempo of whole frames per sixteenth.</param>
    /// <param name="tailBeats">For a one-shot: room after the last bar for the tails to ring out.</param>
    public Score(double bpm, int bars, bool loops, double tailBeats = 0)
    {
        FramesPerBeat = 4 * (int)Math.Round(60.0 * Synth.SampleRate / bpm / 4.0);
        Bars = bars;
        var frames = (int)(bars * BeatsPerBar * FramesPerBeat + tailBeats * FramesPerBeat);
        Band = new Mix(frames, loops);
        Lead = new Mix(frames, loops, Band.Rendered);
    }

    public double Bpm => 60.0 * Synth.SampleRate / FramesPerBeat;

    public long At(double beat) => (long)Math.Round(beat * FramesPerBeat);

    public int Frames(double beats) => (int)Math.Round(beats * FramesPerBeat);

    // ---------------- notation ----------------

    private static readonly int[] Letters = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>MIDI number of a note name such as "C#5" or "Bb3".</summary>
    public static int Note(string name)
    {
        if (name.Length < 2 || name[0] is < 'A' or > 'G') throw new FormatException($"note '{name}'");
        var pc = Letters[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        var octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>A chord: its root as a pitch class and its intervals above the root.</summary>
    public sealed record Chord(int Root, int[] Intervals)
    {
        public int Third => Intervals[1];
        public int Fifth => Intervals[2];

        public static Chord Parse(string s)
        {
            var pc = Letters[s[0] - 'A'];
            var i = 1;
            if (i < s.Length && s[i] == '#') { pc++; i++; }
            else if (i < s.Length && s[i] == 'b') { pc--; i++; }
            int[] iv = s[i..] switch
            {
                "" => new[] { 0, 4, 7 },
                "m" => new[] { 0, 3, 7 },
                "7" => new[] { 0, 4, 7, 10 },
                "m7" => new[] { 0, 3, 7, 10 },
                "maj7" => new[] { 0, 4, 7, 11 },
                "sus4" => new[] { 0, 5, 7 },
                "add9" => new[] { 0, 4, 7, 14 },
                var x => throw new FormatException($"chord '{s}' ('{x}')"),
            };
            return new Chord(((pc % 12) + 12) % 12, iv);
        }

        /// <summary>The chord's notes, each placed in the octave from <paramref name="low"/> up.</summary>
        public int[] Voiced(int low)
        {
            var notes = new int[Intervals.Length];
            for (var k = 0; k < notes.Length; k++)
            {
                var pc = (Root + Intervals[k]) % 12;
                var n = low + ((pc - low) % 12 + 12) % 12;
                notes[k] = n;
            }
            Array.Sort(notes);
            return notes;
        }

        /// <summary>The root in the octave from <paramref name="low"/> up.</summary>
        public int RootFrom(int low) => low + ((Root - low) % 12 + 12) % 12;
    }

    /// <summary>Lays out the chords from beat 0: one per bar, or for the beats written after a colon.</summary>
    public void SetChords(string progression)
    {
        Chords.Clear();
        var beat = 0.0;
        foreach (var tok in progression.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            var beats = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : BeatsPerBar;
            Chords.Add((beat, beats, Chord.Parse(parts[0])));
            beat += beats;
        }
        if (Math.Abs(beat - Bars * BeatsPerBar) > 1e-9) throw new InvalidOperationException($"the chords last {beat} beats, the piece {Bars * BeatsPerBar}");
    }

    /// <summary>
    /// The notes of a melody from <paramref name="startBeat"/>: (beat, beats, MIDI note). Bars may be
    /// marked with "|"; each marked bar must last exactly one bar, which catches a miscounted bar.
    /// </summary>
    public static List<(double beat, double beats, int midi)> Melody(string tokens, double unitBeats, double startBeat = 0)
    {
        var notes = new List<(double, double, int)>();
        var beat = startBeat;
        var bars = tokens.Split('|');
        foreach (var bar in bars)
        {
            var barStart = beat;
            foreach (var tok in bar.Split(new[] { ' ', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = tok.Split(':');
                var len = (parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1) * unitBeats;
                if (parts[0] != "r") notes.Add((beat, len, Note(parts[0])));
                beat += len;
            }
            if (bars.Length > 1 && Math.Abs(beat - barStart - BeatsPerBar) > 1e-9)
                throw new FormatException($"melody bar '{bar.Trim()}' lasts {beat - barStart} beats");
        }
        return notes;
    }

    /// <summary>Plays a drum line of sixteenths at bar <paramref name="bar"/> with <paramref name="hit"/>(frame, velocity, open).</summary>
    public void Drums(int bar, string line, Action<long, float, bool> hit, double swing = 0)
    {
        var steps = line.Replace(" ", "");
        for (var k = 0; k < steps.Length; k++)
        {
            var c = steps[k];
            if (c == '.') continue;
            var vel = c switch { 'X' => 1f, 'x' => 0.72f, 'o' => 0.38f, 'O' => 0.8f, _ => throw new FormatException($"drum step '{c}'") };
            // Swing delays the off-beat eighths (the third sixteenth of each beat).
            var beat = bar * BeatsPerBar + k / 4.0 + (k % 4 == 2 ? swing : 0);
            hit(At(beat), vel, c == 'O');
        }
    }

    /// <summary>The chord sounding at <paramref name="beat"/>.</summary>
    public Chord ChordAt(double beat)
    {
        foreach (var (b, len, chord) in Chords)
            if (beat >= b - 1e-9 && beat < b + len - 1e-9) return chord;
        return Chords[^1].chord;
    }

    /// <summary>Mixes the lead (with its echo) into the band and returns interleaved stereo PCM at <paramref name="peak"/>.</summary>
    public float[] Finish(float peak, float echoBeats, float echoFeedback, float echoWet, float leadGain = 1f)
    {
        Lead.PingPong(Frames(echoBeats), echoFeedback, echoWet, 0.35f);
        Band.AddMix(Lead, leadGain);
        return Band.Finish(peak);
    }
}
