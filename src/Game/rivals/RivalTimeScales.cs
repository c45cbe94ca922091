using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// How fast the rivals of a map replay their runs: a factor on their race time chosen by how far the
/// player's upgrade is ahead of (up list) or behind (down list) the upgrade the map targets. The two
/// lists come from the remote settings TIME_SCALE_BOT_UP / TIME_SCALE_BOT_DOWN, filled from the texts
/// "ConfigUpgrade/TimeScaleBotUp" / "ConfigUpgrade/TimeScaleBotDown" while empty; whole numbers in
/// hundredths separated by commas (110 = 1.10, larger is slower). One per game state
/// (<see cref="GameplayManager.RivalTimeScales"/>), so one per runtime.
/// </summary>
public sealed class RivalTimeScales(ProgressStore progress, UpgradeState upgrades, DataErrorLog errors)
{
    /// <summary>Tint of every rival's rider, so the player's own rider stands out.</summary>
    public Color colorBot = new(222, 226, 236, 255);

    private List<float>? _timeScaleBotUp, _timeScaleBotDown;

    /// <summary>Factors for a player ahead of the map's target upgrade: entry k for k + 1 steps ahead.</summary>
    public List<float> timeScaleBotUp => _timeScaleBotUp ??= ReadSetting(up: true);

    /// <summary>Factors for a player behind the map's target upgrade: entry k for k + 1 steps behind.</summary>
    public List<float> timeScaleBotDown => _timeScaleBotDown ??= ReadSetting(up: false);

    /// <summary>Forgets both lists; the next use parses the settings again (after fetched settings were applied).</summary>
    public void ResetTimeScaleBot()
    {
        _timeScaleBotUp = null;
        _timeScaleBotDown = null;
    }

    /// <summary>The rivals' time factor on the map being played.</summary>
    public float GetTimeScaleBotCurrentMap() => TimeScaleBotFor(upgrades.GetDeltaLevelTargetByMap(progress.IsPlayingMap));

    /// <summary>
    /// The rivals' time factor on the map being played, or 1 without a game state or without usable upgrade
    /// tables (they are reported when read; the rivals then ride at their recorded pace).
    /// </summary>
    public static float CurrentMapOrOne(GameplayManager? game)
    {
        if (game is null) return 1f;
        try { return game.GetTimeScaleBotCurrentMap(); }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException)
        {
            return 1f;
        }
    }

    /// <summary>The factor for a player <paramref name="delta"/> upgrade steps ahead of the target (negative: behind); 1 with a list that is empty.</summary>
    public float TimeScaleBotFor(int delta)
    {
        if (delta == 0) return 1f;
        var list = delta > 0 ? timeScaleBotUp : timeScaleBotDown;
        if (list.Count == 0) return 1f;
        var i = Math.Clamp(Math.Abs(delta) - 1, 0, list.Count - 1);
        return list[i];
    }

    /// <summary>
    /// Parses a factor list: white space around the text is dropped, the pieces between commas are
    /// whole numbers in hundredths, empty pieces are skipped. A piece that is not a whole number is a
    /// data error naming <paramref name="source"/>.
    /// </summary>
    public static List<float> ReadDataTimeScaleBotByText(string text, string source = "rival time scales")
    {
        var list = new List<float>();
        var pieces = text.Trim().Split(',');
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i].Trim();
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                throw new DataException(source, FormattableString.Invariant($"piece {i + 1} ('{piece}') is not a whole number"));
            list.Add(n / 100f);
        }
        return list;
    }

    private List<float> ReadSetting(bool up)
    {
        var key = up ? nameof(TuningValues.TIME_SCALE_BOT_UP) : nameof(TuningValues.TIME_SCALE_BOT_DOWN);
        var path = ConfigTexts.Prefix + (up ? "TimeScaleBotUp" : "TimeScaleBotDown");
        var text = up ? TuningValues.TIME_SCALE_BOT_UP : TuningValues.TIME_SCALE_BOT_DOWN;
        try
        {
            var source = key;
            if (string.IsNullOrEmpty(text))
            {
                var shipped = ConfigTexts.Load(path, required: true)!;
                text = shipped.Lines[0];
                source = shipped.Name;
                // Checked as a fetched value would be before it takes the setting's place.
                if (RemoteSettings.Table.First(s => s.Key == key).TextProblem?.Invoke(text) is { } why)
                    throw new DataException(source, why);
                if (up) TuningValues.TIME_SCALE_BOT_UP = text;
                else TuningValues.TIME_SCALE_BOT_DOWN = text;
            }
            var list = ReadDataTimeScaleBotByText(text, source);
            if (list.Count == 0) Log.Error($"The rival time scales ({key}) hold no value; the rivals ride at their own pace.");
            return list;
        }
        catch (DataException e)
        {
            errors.ReportDataError(e.Message);
            return new List<float>();
        }
    }
}
