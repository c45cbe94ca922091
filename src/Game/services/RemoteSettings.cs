using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>How a fetched value is read: a whole number stored as int, a whole number stored as float, or text as it comes.</summary>
public enum RemoteValueKind { WholeNumber, WholeNumberAsFloat, Text }

/// <summary>One remote setting: its key (remote and stored), how it is read, and its setter.</summary>
public sealed record RemoteSetting(string Key, RemoteValueKind Kind, Action<int>? SetInt = null, Action<float>? SetFloat = null, Action<string>? SetText = null);

/// <summary>The remote settings in the order a fetched configuration is applied, and the apply step.</summary>
public static class RemoteSettings
{
    public static readonly IReadOnlyList<RemoteSetting> Table = new RemoteSetting[]
    {
        Int(nameof(GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL), v => GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL = v),
        Int(nameof(GameplayManager.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL), v => GameplayManager.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = v),
        Int(nameof(GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL), v => GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = v),
        Int(nameof(GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER), v => GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER = v),
        Int(nameof(GameplayManager.TIME_FREE_SPIN), v => GameplayManager.TIME_FREE_SPIN = v),
        Text(nameof(GameplayManager.LEVEL_RATE), v => GameplayManager.LEVEL_RATE = v),
        Int(nameof(GameplayManager.LEVEL_X2COIN), v => GameplayManager.LEVEL_X2COIN = v),
        Text(nameof(GameplayManager.LEGACY_VERSION), v => GameplayManager.LEGACY_VERSION = v),
        Text(nameof(GameplayManager.FORCE_VERSION), v => GameplayManager.FORCE_VERSION = v),
        Int(nameof(GameplayManager.NUMBER_DIE_REVIVE_VIDEO), v => GameplayManager.NUMBER_DIE_REVIVE_VIDEO = v),
        Int(nameof(GameplayManager.NUMBER_DIE_SKIP_VIDEO), v => GameplayManager.NUMBER_DIE_SKIP_VIDEO = v),
        Int(nameof(GameplayManager.MIN_LEVEL_NOT_SHOWBANNER), v => GameplayManager.MIN_LEVEL_NOT_SHOWBANNER = v),
        Int(nameof(GameplayManager.DELAY_BUTTON_RACE), v => GameplayManager.DELAY_BUTTON_RACE = v),
        Text(nameof(GameplayManager.TIME_SCALE_BOT_DOWN), v => GameplayManager.TIME_SCALE_BOT_DOWN = v),
        Text(nameof(GameplayManager.TIME_SCALE_BOT_UP), v => GameplayManager.TIME_SCALE_BOT_UP = v),
        new(nameof(AnalyticsRevenueAds.MIN_VALUE_REVENUE), RemoteValueKind.WholeNumberAsFloat, SetFloat: v => AnalyticsRevenueAds.MIN_VALUE_REVENUE = v),
        Int(nameof(AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE), v => AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE = v),
        Text(nameof(MoreGamePanel.MORE_GAME), v => MoreGamePanel.MORE_GAME = v),
        Int(nameof(GameplayManager.NUMBER_MAP_CHECK_INTERNET), v => GameplayManager.NUMBER_MAP_CHECK_INTERNET = v),
        Text(nameof(GameplayManager.CHECK_INTERNET), v => GameplayManager.CHECK_INTERNET = v),
        Int(nameof(GameplayManager.TOP_WIN), v => GameplayManager.TOP_WIN = v),
        Int(nameof(AppOpenAdManager.OPEN_ADS_ENABLE), v => AppOpenAdManager.OPEN_ADS_ENABLE = v),
        Int(nameof(AppOpenAdManager.COUNT_OPEN_SHOW_ADS), v => AppOpenAdManager.COUNT_OPEN_SHOW_ADS = v),
        Int(nameof(AppOpenAdManager.TIME_PAUSE_SHOW_ADS), v => AppOpenAdManager.TIME_PAUSE_SHOW_ADS = v),
    };

    private static RemoteSetting Int(string key, Action<int> set) => new(key, RemoteValueKind.WholeNumber, SetInt: set);
    private static RemoteSetting Text(string key, Action<string> set) => new(key, RemoteValueKind.Text, SetText: set);

    /// <summary>
    /// Writes every setting of the table, in order, from the fetched values. A value of the wrong
    /// kind (text where a whole number belongs, a number outside the int range) is logged with its
    /// key and skipped. A key that is missing ends the step there: the later settings keep their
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
                            s.SetInt!((int)l);
                            break;
                        case RemoteValueKind.WholeNumberAsFloat:
                            s.SetFloat!(v.LongValue);
                            break;
                        default:
                            s.SetText!(v.StringValue);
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
}
