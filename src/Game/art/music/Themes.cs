using static MotoKestrel.Game.Art.Music.Instruments;

namespace MotoKestrel.Game.Art.Music;

/// <summary>
/// The game's music, written out note by note. Each theme returns interleaved stereo PCM at
/// <see cref="Synth.SampleRate"/>; the three themes loop (their length is a whole number of bars and
/// their last sample leads into the first), the result sting plays once and rings out to silence.
/// </summary>
internal static class Themes
{
    /// <summary>Peak level of the music (about −2 dBFS, as the effects).</summary>
    public const float Peak = 0.8f;

    // ---------------- home ----------------

    /// <summary>
    /// "Garage Sunset", the menus' theme: F major, 92 beats a minute, laid back and swung. Sixteen
    /// bars in four phrases (A, A', a B over the minor chords that climbs to the top C, and A'' that
    /// comes home to F), an electric piano and a pad on the chords, a walking bass, soft brushed drums.
    /// </summary>
    public static float[] Home()
    {
        var s = new Score(92, 16, loops: true);
        s.SetChords("F Dm Bb C  F Am Bb C  Gm Bb Dm C  F Dm Bb:2 C:2 F");
        const string melody =
            "A4:2 C5:2 F5:3 E5:1 | D5:4 A4:2 F4:2 | Bb4:2 D5:2 F5:2 G5:2 | E5:6 r:2 |" +
            "A4:2 C5:2 F5:3 G5:1 | A5:3 G5:1 E5:2 C5:2 | D5:2 F5:2 Bb5:2 A5:1 G5:1 | G5:6 r:2 |" +
            "Bb5:3 A5:1 G5:2 D5:2 | F5:3 D5:1 Bb4:4 | A5:3 G5:1 F5:2 D5:2 | E5:2 G5:2 C6:4 |" +
            "C6:2 A5:2 F5:3 E5:1 | D5:3 E5:1 F5:2 A5:2 | G5:3 F5:1 E5:2 D5:1 E5:1 | F5:6 r:2";
        foreach (var (beat, beats, midi) in Score.Melody(melody, 0.5))
            Bell(s.Lead, s.At(Swing(beat, 0.06)), midi, 0.6f, 0.15f, decay: MathF.Max(0.25f, (float)(beats * 0.4)), index: 0.9f, ratio: 1f);
        // Doubled an octave down by a soft square for body.
        foreach (var (beat, beats, midi) in Score.Melody(melody, 0.5))
            Lead(s.Lead, s.At(Swing(beat, 0.06)), s.Frames(beats * 0.9), midi - 12, 0.2f, -0.1f, Wave.Soft, vibrato: 0.15f);

        foreach (var (beat, beats, chord) in s.Chords)
        {
            Pad(s.Band, s.At(beat), s.Frames(beats), chord.Voiced(53), 0.32f);
            // Electric-piano comping: on the beat and the "and" of two.
            foreach (var off in new[] { 0.0, 1.5, 2.5 })
                if (off < beats)
                    foreach (var n in chord.Voiced(60))
                        Bell(s.Band, s.At(Swing(beat + off, 0.06)), n, 0.09f, -0.35f, decay: 0.35f, index: 0.6f, ratio: 1f);
        }
        BassLine(s, "R:1.5 5:0.5 O:1 5:0.5 3:0.5", 34, 0.4f, bite: 0.6f, swing: 0.06);
        for (var bar = 0; bar < s.Bars; bar++)
        {
            s.Drums(bar, "x... .... ..o. x...", (at, v, _) => Kick(s.Band, at, 0.55f * v));
            s.Drums(bar, ".... o... .... o..o", (at, v, _) => Snare(s.Band, at, 0.32f * v), swing: 0.06);
            s.Drums(bar, bar % 2 == 1 ? "x.o. x.o. x.o. x.O." : "x.o. x.o. x.o. x.o.", (at, v, open) => Hat(s.Band, at, 0.14f * v, open), swing: 0.06);
            if (bar % 8 == 0) Cymbal(s.Band, s.At(bar * 4), 0.12f);
        }
        return s.Finish(Peak, echoBeats: 0.75f, echoFeedback: 0.35f, echoWet: 0.3f, leadGain: 1f);
    }

    // ---------------- race, odd maps ----------------

    /// <summary>
    /// "Throttle", the first race theme: E minor, 150 beats a minute, four on the floor. A riff over
    /// Em–C–G–D, a soaring second part over Am–C–Em–D that turns to B7, and a call-and-response
    /// third part whose B7 leads back into the top. A saw lead with an echo, driving eighth-note bass,
    /// a sixteenth arpeggio, fills at the end of each part.
    /// </summary>
    public static float[] RaceOne()
    {
        var s = new Score(150, 24, loops: true);
        s.SetChords("Em C G D  Em C G D  Am C Em D  Am C B7 B7  C D Em Em  C D B7 B7");
        const string melody =
            "B4:1 E5:1 G5:1 B5:2 A5:1 G5:1 F#5:1 | G5:2 E5:2 r:1 E5:1 G5:1 C6:1 | B5:2 D5:2 G5:1 A5:1 B5:1 D6:1 | A5:4 F#5:2 D5:2 |" +
            "B4:1 E5:1 G5:1 B5:2 A5:1 G5:1 F#5:1 | G5:2 E5:1 G5:1 C6:2 B5:1 A5:1 | B5:2 G5:1 B5:1 D6:2 E6:1 D6:1 | A5:3 B5:1 A5:2 F#5:2 |" +
            "E6:4 C6:2 A5:2 | G5:4 E5:2 G5:2 | B5:4 G5:2 E5:2 | F#5:4 A5:2 D6:2 |" +
            "E6:3 D6:1 C6:2 A5:2 | G5:3 A5:1 B5:2 C6:2 | D#6:4 B5:2 F#5:2 | A5:2 F#5:2 D#5:2 B4:2 |" +
            "E5:1 G5:1 C6:1 E6:1 D6:2 C6:2 | D5:1 F#5:1 A5:1 D6:1 C6:2 B5:2 | B5:3 G5:1 E5:4 | r:4 E5:1 F#5:1 G5:1 A5:1 |" +
            "G5:1 E5:1 C5:1 E5:1 G5:2 C6:2 | A5:1 F#5:1 D5:1 F#5:1 A5:2 D6:2 | D#6:3 C6:1 B5:2 A5:2 | F#5:4 D#5:2 B4:2";
        foreach (var (beat, beats, midi) in Score.Melody(melody, 0.5))
            Lead(s.Lead, s.At(beat), s.Frames(beats * 0.92), midi, 0.5f, 0.12f, Wave.Saw);

        foreach (var (beat, beats, chord) in s.Chords)
            Pad(s.Band, s.At(beat), s.Frames(beats), chord.Voiced(52), 0.24f);
        Arpeggio(s, "0 1 2 3 2 1 0 1 2 3 2 1 0 1 2 3", 64, 0.1f, -0.45f, bars: b => b < 8 || b >= 16);

        for (var bar = 0; bar < s.Bars; bar++)
        {
            var part = bar / 8;
            var line = part == 1 ? "R:0.75 R:0.75 O:1 R:0.5 5:0.5 O:0.5" : "R:0.5 R:0.5 O:0.5 R:0.5 R:0.5 O:0.5 R:0.5 5:0.5";
            BassBar(s, bar, line, 33, 0.42f, bite: 1f);
            var fill = bar % 8 == 7;
            s.Drums(bar, fill ? "X... x... x... ...." : "X... x... X... x...", (at, v, _) => Kick(s.Band, at, 0.7f * v));
            s.Drums(bar, fill ? ".... X... xoxo XxXX" : ".... X... .... X..o", (at, v, _) => Snare(s.Band, at, 0.55f * v));
            s.Drums(bar, part == 2 ? "x.O. x.O. x.O. x.O." : "xoxo xoxo xoxo xoxo", (at, v, open) => Hat(s.Band, at, 0.16f * v, open));
            if (bar % 8 == 0) Cymbal(s.Band, s.At(bar * 4), 0.3f);
        }
        return s.Finish(Peak, echoBeats: 0.75f, echoFeedback: 0.3f, echoWet: 0.28f, leadGain: 0.9f);
    }

    // ---------------- race, even maps ----------------

    /// <summary>
    /// "Dust Trail", the second race theme: D dorian, 128 beats a minute, a broken beat with ghost
    /// notes. A syncopated square lead over Dm–G, a brighter middle over F–C–G–Am, a turn to A that
    /// pulls back to D minor, and a last part that climbs to the top. Funky bass, toms in the fills.
    /// </summary>
    public static float[] RaceTwo()
    {
        var s = new Score(128, 20, loops: true);
        s.SetChords("Dm7 G Dm7 G  Bb C Dm Dm  F C G Am  Bb C A7 A7  Dm G Bb A7");
        const string melody =
            "D5:3 F5:3 A5:2 | B5:2 A5:1 G5:1 r:2 D5:2 | D5:3 F5:3 A5:1 C6:1 | B5:3 G5:3 r:2 |" +
            "F5:3 D5:3 F5:2 | G5:3 E5:3 G5:2 | A5:3 F5:1 D5:2 E5:1 F5:1 | A5:6 r:2 |" +
            "C6:3 A5:3 F5:2 | E5:3 G5:3 C6:2 | B5:3 D6:3 B5:2 | C6:2 B5:1 A5:1 E5:4 |" +
            "D6:3 C6:1 Bb5:2 F5:2 | E6:3 D6:1 C6:2 G5:2 | C#6:4 A5:2 E5:2 | G5:2 F5:2 E5:2 C#5:2 |" +
            "D5:1 r:1 D5:1 F5:1 A5:2 D6:2 | B5:1 r:1 B5:1 A5:1 G5:2 D5:2 | F5:1 G5:1 A5:1 Bb5:1 D6:2 C6:1 Bb5:1 | A5:3 G5:1 E5:2 C#5:2";
        foreach (var (beat, beats, midi) in Score.Melody(melody, 0.5))
            Lead(s.Lead, s.At(beat), s.Frames(Math.Min(beats, 1.5) * 0.85), midi, 0.5f, -0.12f, Wave.Square, vibrato: 0.2f);
        // A bell doubling an octave up in the last part, for lift.
        foreach (var (beat, _, midi) in Score.Melody(melody, 0.5))
            if (beat >= 16 * 4) Bell(s.Lead, s.At(beat), midi + 12, 0.12f, 0.4f, decay: 0.3f, index: 1.6f);

        foreach (var (beat, beats, chord) in s.Chords)
        {
            Pad(s.Band, s.At(beat), s.Frames(beats), chord.Voiced(50), 0.22f);
            // Off-beat stabs.
            foreach (var off in new[] { 0.5, 1.75, 2.5, 3.5 })
                foreach (var n in chord.Voiced(62))
                    Pluck(s.Band, s.At(beat + off), n, 0.05f, 0.45f, decay: 0.07f);
        }
        for (var bar = 0; bar < s.Bars; bar++)
        {
            BassBar(s, bar, bar % 2 == 0 ? "R:0.75 R:0.25 O:0.5 R:0.75 5:0.5 7:0.5 O:0.25 5:0.5" : "R:0.75 R:0.25 r:0.5 O:0.5 R:0.5 5:0.5 3:0.5 5:0.5", 34, 0.45f, bite: 1.3f);
            var fill = bar % 4 == 3;
            s.Drums(bar, "X... ...x ..x. ....", (at, v, _) => Kick(s.Band, at, 0.7f * v));
            s.Drums(bar, fill ? ".... X..o .o.. ...." : ".... X..o .o.. X..o", (at, v, _) => Snare(s.Band, at, 0.5f * v));
            s.Drums(bar, bar % 2 == 1 ? "xoxo xoxo xoOo xoxo" : "xoxo xoxo xoxo xoxx", (at, v, open) => Hat(s.Band, at, 0.15f * v, open, pan: -0.3f));
            if (fill)
            {
                var toms = new[] { 220f, 165f, 123f, 98f };
                for (var k = 0; k < 4; k++) Tom(s.Band, s.At(bar * 4 + 3 + k * 0.25), 0.45f, toms[k], 0.5f - 0.33f * k);
            }
            if (bar % 8 == 0 || bar == 16) Cymbal(s.Band, s.At(bar * 4), 0.28f);
        }
        return s.Finish(Peak, echoBeats: 0.5f, echoFeedback: 0.32f, echoWet: 0.25f, leadGain: 0.9f);
    }

    // ---------------- result sting ----------------

    /// <summary>
    /// The results sting: C major, a snare roll under a rising run G–C–E–G, a hit on a held C chord
    /// with a bell on top and a cymbal, then a ring-out; about three and a half seconds.
    /// </summary>
    public static float[] Sting()
    {
        var s = new Score(126, 1, loops: false, tailBeats: 3.4);
        s.SetChords("C");
        const string run = "G4:1 C5:1 E5:1 G5:1 C6:1 E6:1";
        foreach (var (beat, beats, midi) in Score.Melody(run, 0.25))
            Lead(s.Lead, s.At(beat), s.Frames(beats * 0.9), midi, 0.4f, 0.1f, Wave.Saw);
        var hit = 1.5;
        Lead(s.Lead, s.At(hit), s.Frames(2.2), Score.Note("G6") - 12, 0.4f, 0.1f, Wave.Saw, vibrato: 0.3f);
        Bell(s.Lead, s.At(hit), Score.Note("C7"), 0.18f, -0.2f, decay: 0.8f, index: 1.4f);
        Pad(s.Band, s.At(hit), s.Frames(2.0), new[] { Score.Note("C4"), Score.Note("E4"), Score.Note("G4"), Score.Note("C5"), Score.Note("E5") }, 0.5f);
        Bass(s.Band, s.At(hit), s.Frames(2.0), Score.Note("C2"), 0.65f, bite: 0.6f);
        for (var k = 0; k < 6; k++) Snare(s.Band, s.At(k * 0.25), 0.25f + 0.06f * k);
        Kick(s.Band, s.At(hit), 1f);
        Snare(s.Band, s.At(hit), 0.6f);
        Cymbal(s.Band, s.At(hit), 0.4f);
        return s.Finish(Peak, echoBeats: 0.5f, echoFeedback: 0.3f, echoWet: 0.25f);
    }

    // ---------------- parts ----------------

    private static double Swing(double beat, double amount)
    {
        var inBeat = beat - Math.Floor(beat);
        return Math.Abs(inBeat - 0.5) < 1e-6 ? beat + amount : beat;
    }

    /// <summary>
    /// One bar of bass from a line of tokens "R:1" (root), "3", "5", "7", "O" (octave), "r" (rest),
    /// each for its length in beats; the notes are those of the chord sounding at the token.
    /// </summary>
    private static void BassBar(Score s, int bar, string line, int low, float vel, float bite, double swing = 0)
    {
        var beat = bar * Score.BeatsPerBar * 1.0;
        foreach (var tok in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            var len = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                var chord = s.ChordAt(beat);
                var root = chord.RootFrom(low);
                var note = parts[0] switch
                {
                    "R" => root,
                    "3" => root + chord.Third,
                    "5" => root + chord.Fifth,
                    "7" => root + (chord.Intervals.Length > 3 ? chord.Intervals[3] : 10),
                    "O" => root + 12,
                    var x => throw new FormatException($"bass step '{x}'"),
                };
                Bass(s.Band, s.At(Swing(beat, swing)), s.Frames(len * 0.82), note, vel, bite);
            }
            beat += len;
        }
        if (Math.Abs(beat - (bar + 1) * Score.BeatsPerBar) > 1e-9) throw new FormatException($"bass line '{line}' does not fill a bar");
    }

    private static void BassLine(Score s, string line, int low, float vel, float bite, double swing)
    {
        for (var bar = 0; bar < s.Bars; bar++) BassBar(s, bar, line, low, vel, bite, swing);
    }

    /// <summary>Sixteenth-note arpeggio of each bar's chord: the steps index the chord's notes upwards from <paramref name="low"/>.</summary>
    private static void Arpeggio(Score s, string steps, int low, float vel, float pan, Func<int, bool> bars)
    {
        var idx = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        for (var bar = 0; bar < s.Bars; bar++)
        {
            if (!bars(bar)) continue;
            for (var k = 0; k < 16; k++)
            {
                var beat = bar * 4 + k / 4.0;
                var notes = s.ChordAt(beat).Voiced(low);
                var i = idx[k % idx.Length];
                var midi = notes[i % notes.Length] + 12 * (i / notes.Length);
                Pluck(s.Band, s.At(beat), midi, vel * (k % 4 == 0 ? 1f : 0.7f), pan);
            }
        }
    }
}
