using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>How a fetched value is read: a whole number stored as int, a whole number stored as float, or text as it comes.</summary>
public enum RemoteValueKind { WholeNumber, WholeNumberAsFloat, Text }

/// <summary>
/// One remote setting: its key (remote and stored), how it is read, its setter, and the values that
/// keep the game playable: <see cref="Min"/> to <see cref="Max"/> for a number, <see cref="TextProblem"/>
/// (null when the text is fine, otherwise why not) for a text.
/// </summary>
public sealed record RemoteSetting(string Key, RemoteValueKind Kind, Action<int>? SetInt = null, Action<float>? SetFloat = null, Action<string>? SetText = null)
{
    public long Min { get; init; } = int.MinValue;
    public long Max { get; init; } = int.MaxValue;
    public Func<string, string?>? TextProblem { get; init; }

    /// <summary>Why a whole number cannot be this setting's value, or null when it can.</summary>
    public string? NumberProblem(long v) =>
        v < Min || v > Max ? FormattableString.Invariant($"{v} is outside {Min} to {Max}") : null;
}

/// <summary>The remote settings in the order a fetched configuration is applied, and the apply step.</summary>
public static class RemoteSettings
{
    /// <summary>Seconds in a day: the longest pause between two ads any pacing setting may ask for.</summary>
    private const int Day = 24 * 60 * 60;
    /// <summary>A map number no content reaches: "from map N on" settings stay below it.</summary>
    private const int MapNumbers = 100_000;
    /// <summary>Rival time scales in hundredths: a quarter to four times their own pace.</summary>
    public const int MinRivalScale = 25, MaxRivalScale = 400;

    public static readonly IReadOnlyList<RemoteSetting> Table = new RemoteSetting[]
    {
        Int(nameof(GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL), v => GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL = v, 0, MapNumbers),
        Int(nameof(GameplayManager.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL), v => GameplayManager.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = v, 0, Day),
        Int(nameof(GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL), v => GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = v, 0, Day),
        Int(nameof(GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER), v => GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER = v, 0, Day),
        Int(nameof(GameplayManager.TIME_FREE_SPIN), v => GameplayManager.TIME_FREE_SPIN = v, 0, 30 * 24),
        Text(nameof(GameplayManager.LEVEL_RATE), v => GameplayManager.LEVEL_RATE = v, MapList),
        Int(nameof(GameplayManager.LEVEL_X2COIN), v => GameplayManager.LEVEL_X2COIN = v, 0, MapNumbers),
        Text(nameof(GameplayManager.LEGACY_VERSION), v => GameplayManager.LEGACY_VERSION = v),
        Text(nameof(GameplayManager.FORCE_VERSION), v => GameplayManager.FORCE_VERSION = v),
        Int(nameof(GameplayManager.NUMBER_DIE_REVIVE_VIDEO), v => GameplayManager.NUMBER_DIE_REVIVE_VIDEO = v, 0, 1000),
        Int(nameof(GameplayManager.NUMBER_DIE_SKIP_VIDEO), v => GameplayManager.NUMBER_DIE_SKIP_VIDEO = v, 0, 1000),
        Int(nameof(GameplayManager.MIN_LEVEL_NOT_SHOWBANNER), v => GameplayManager.MIN_LEVEL_NOT_SHOWBANNER = v, 0, MapNumbers),
        // The play button may wait a minute at most, or the garage is a dead end.
        Int(nameof(GameplayManager.DELAY_BUTTON_RACE), v => GameplayManager.DELAY_BUTTON_RACE = v, 0, 60),
        Text(nameof(GameplayManager.TIME_SCALE_BOT_DOWN), v => GameplayManager.TIME_SCALE_BOT_DOWN = v, RivalScales),
        Text(nameof(GameplayManager.TIME_SCALE_BOT_UP), v => GameplayManager.TIME_SCALE_BOT_UP = v, RivalScales),
        new(nameof(AnalyticsRevenueAds.MIN_VALUE_REVENUE), RemoteValueKind.WholeNumberAsFloat, SetFloat: v => AnalyticsRevenueAds.MIN_VALUE_REVENUE = v) { Min = 0, Max = 1_000_000 },
        Int(nameof(AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE), v => AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE = v, 0, 3650),
        Text(nameof(MoreGamePanel.MORE_GAME), v => MoreGamePanel.MORE_GAME = v, JsonRecord),
        // 0 would ask for a network connection before every race, so no race could start offline.
        Int(nameof(GameplayManager.NUMBER_MAP_CHECK_INTERNET), v => GameplayManager.NUMBER_MAP_CHECK_INTERNET = v, 1, 1_000_000),
        Text(nameof(GameplayManager.CHECK_INTERNET), v => GameplayManager.CHECK_INTERNET = v),
        // Places 1 to TOP_WIN win: at least the first, at most every place of the table (the player and the rivals).
        Int(nameof(GameplayManager.TOP_WIN), v => GameplayManager.TOP_WIN = v, 1, ResultPanel.TableRows),
        Int(nameof(AppOpenAdManager.OPEN_ADS_ENABLE), v => AppOpenAdManager.OPEN_ADS_ENABLE = v, 0, 1),
        Int(nameof(AppOpenAdManager.COUNT_OPEN_SHOW_ADS), v => AppOpenAdManager.COUNT_OPEN_SHOW_ADS = v, 0, 1_000_000),
        Int(nameof(AppOpenAdManager.TIME_PAUSE_SHOW_ADS), v => AppOpenAdManager.TIME_PAUSE_SHOW_ADS = v, 0, Day),
    };

    private static RemoteSetting Int(string key, Action<int> set, long min, long max) => new(key, RemoteValueKind.WholeNumber, SetInt: set) { Min = min, Max = max };
    private static RemoteSetting Text(string key, Action<string> set, Func<string, string?>? problem = null) => new(key, RemoteValueKind.Text, SetText: set) { TextProblem = problem };

    /// <summary>Map numbers each between commas (",5,15,"); empty lists none.</summary>
    private static string? MapList(string text)
    {
        foreach (var piece in text.Split(','))
        {
            var p = piece.Trim();
            if (p.Length == 0) continue;
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MapNumbers)
                return $"'{Shorten(p)}' is not a map number";
        }
        return null;
    }

    /// <summary>
    /// Rival time scales in hundredths separated by commas, each from <see cref="MinRivalScale"/> to
    /// <see cref="MaxRivalScale"/>: at 0 the rivals never finish, below it their times run backwards.
    /// Empty: the shipped list is used.
    /// </summary>
    private static string? RivalScales(string text)
    {
        List<float> list;
        try { list = RivalTimeScales.ReadDataTimeScaleBotByText(text); }
        catch (DataException e) { return e.Message; }
        foreach (var f in list)
        {
            var hundredths = (int)MathF.Round(f * 100);
            if (hundredths < MinRivalScale || hundredths > MaxRivalScale)
                return FormattableString.Invariant($"the time scale {hundredths} is outside {MinRivalScale} to {MaxRivalScale} (hundredths)");
        }
        return null;
    }

    /// <summary>The promoted game's record: empty, or one JSON object.</summary>
    private static string? JsonRecord(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? null : "the text is not a JSON object";
        }
        catch (System.Text.Json.JsonException) { return "the text is not JSON"; }
    }

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>
    /// Checks the settings as stored (written by an older build that took any value): one outside its
    /// range is removed with a log line naming it, so its default holds until a fetch brings a good one.
    /// Returns the keys removed.
    /// </summary>
    public static IReadOnlyList<string> CheckStored()
    {
        var removed = new List<string>();
        var store = Runtime.Current?.Prefs;
        if (store is null) return removed;
        foreach (var s in Table)
        {
            string? why = null;
            switch (store.TypeOf(s.Key))
            {
                case null: continue;
                case "int" when s.Kind == RemoteValueKind.WholeNumber: why = s.NumberProblem(store.GetInt(s.Key)); break;
                case "float" when s.Kind == RemoteValueKind.WholeNumberAsFloat:
                    var f = store.GetFloat(s.Key);
                    why = f < s.Min || f > s.Max ? FormattableString.Invariant($"{f} is outside {s.Min} to {s.Max}") : null;
                    break;
                case "string" when s.Kind == RemoteValueKind.Text: why = s.TextProblem?.Invoke(store.GetString(s.Key)); break;
                default: continue; // another type under the key is never read by the setting's getter
            }
            if (why is null) continue;
            Log.Warning($"Remote setting {s.Key} as stored: {why}; it is removed and its default is used.");
            store.DeleteKey(s.Key);
            removed.Add(s.Key);
        }
        if (removed.Count > 0) PlayerPrefs.Save();
        return removed;
    }

    /// <summary>
    /// Writes every setting of the table, in order, from the fetched values. A value of the wrong
    /// kind (text where a whole number belongs, a number outside the int range) or outside the
    /// setting's range is logged with its key and skipped; nothing of it reaches the store. A key that is missing ends the step there: the later settings keep their
    /// stored values and the result is false. The store is flushed either way.
    /// </summary>
    public static bool Apply(IReadOnlyDictionary<string, ConfigValue> values)
    {
        try
        {
            foreach (var s in Table)
            {
                if (!values.TryGetValue(s.Key, out var v))
                {
                    Log.Error($"Remote configuration has no value for {s.Key}; it and the settings after it keep their stored values.");
                    return false;
                }
                try
                {
                    switch (s.Kind)
                    {
                        case RemoteValueKind.WholeNumber:
                            var l = v.LongValue;
                            if (l < int.MinValue || l > int.MaxValue)
                            {
                                Log.Warning($"Remote setting {s.Key}: {l.ToString(CultureInfo.InvariantCulture)} is outside the range of a 32-bit whole number; the stored value is kept.");
                                continue;
                            }
                            if (Refused(s, s.NumberProblem(l))) continue;
                            s.SetInt!((int)l);
                            break;
                        case RemoteValueKind.WholeNumberAsFloat:
                            var whole = v.LongValue;
                            if (Refused(s, s.NumberProblem(whole))) continue;
                            s.SetFloat!(whole);
                            break;
                        default:
                            var text = v.StringValue;
                            if (Refused(s, text.Length > Preferences.MaxTextLength
                                ? FormattableString.Invariant($"a text of {text.Length} characters, more than {Preferences.MaxTextLength}")
                                : s.TextProblem?.Invoke(text))) continue;
                            s.SetText!(text);
                            break;
                    }
                }
                catch (FormatException e)
                {
                    Log.Warning($"Remote setting {s.Key}: {e.Message}; the stored value is kept.");
                }
            }
            return true;
        }
        finally
        {
            PlayerPrefs.Save();
        }
    }

    private static bool Refused(RemoteSetting s, string? problem)
    {
        if (problem is null) return false;
        Log.Warning($"Remote setting {s.Key}: {problem}; the value is refused and the stored value is kept.");
        return true;
    }
}
