using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Ad formats whose revenue is reported; the member name forms the stored keys.</summary>
public enum AdFormat { interstitial = 0, video_rewarded = 1 }

/// <summary>One paid ad impression.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    public double Revenue;
    /// <summary>"interstitial" or "video_reward".</summary>
    public string AdFormat = "";
}

/// <summary>
/// Ad revenue reporting: an immediate event per paid impression, and a threshold event per format
/// once the revenue summed since the last one reaches <see cref="MIN_VALUE_REVENUE"/> or once
/// <see cref="MAX_DAY_SEND_REVENUE"/> days have begun since the day of the last one.
/// Sent whether or not the analytics service has finished starting.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>Revenue sum at which the threshold event is sent (remote setting).</summary>
    public static float MIN_VALUE_REVENUE { get => PlayerPrefs.GetFloat(nameof(MIN_VALUE_REVENUE), 1.0f); set => PlayerPrefs.SetFloat(nameof(MIN_VALUE_REVENUE), value); }

    /// <summary>Days after the last threshold event at which the next is sent whatever the sum (remote setting).</summary>
    public static int MAX_DAY_SEND_REVENUE { get => PlayerPrefs.GetInt(nameof(MAX_DAY_SEND_REVENUE), 1); set => PlayerPrefs.SetInt(nameof(MAX_DAY_SEND_REVENUE), value); }

    /// <summary>Local date and time as stored under "time_login_check_rev…".</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        try
        {
            var analytics = Runtime.Current?.GetService<IAnalyticsService>();
            if (analytics is null) return;
            analytics.LogEvent("ad_impression_mediation", Parameters(data, data.Revenue));

            var f = type.ToString();
            var cacheKey = "revenueAd" + f;
            var dayKey = "time_login_check_rev" + f;
            var sum = PlayerPrefs.GetFloat(cacheKey, 0f) + data.Revenue;
            var now = Clock.Now;
            var dayText = PlayerPrefs.HasKey(dayKey) ? PlayerPrefs.GetString(dayKey) : now.ToString(DateFormat, CultureInfo.InvariantCulture);
            if (!DayPassed(dayText, now) && sum < MIN_VALUE_REVENUE)
            {
                PlayerPrefs.SetFloat(cacheKey, (float)sum);
                return;
            }
            analytics.LogEvent("ad_impression_threshold", Parameters(data, sum));
            PlayerPrefs.SetFloat(cacheKey, 0f);
            PlayerPrefs.SetString(dayKey, now.ToString(DateFormat, CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Warning($"Ad revenue report failed: {e.Message}");
        }
    }

    /// <summary>Whether at least <see cref="MAX_DAY_SEND_REVENUE"/> days have passed from the midnight that began the stored date.</summary>
    internal static bool DayPassed(string text, DateTime now)
    {
        if (text.Length == 0) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var when)) return true;
        return Math.Floor((now - when.Date).TotalDays) >= MAX_DAY_SEND_REVENUE;
    }

    private static AnalyticsParameter[] Parameters(ImpressionData d, double value) => new[]
    {
        new AnalyticsParameter("ad_platform", Services.Settings.AdPlatform),
        new AnalyticsParameter("ad_source", d.NetworkName ?? ""),
        new AnalyticsParameter("ad_unit_name", d.AdUnitIdentifier ?? ""),
        new AnalyticsParameter("currency", "USD"),
        new AnalyticsParameter("value", value),
        new AnalyticsParameter("placement", d.Placement ?? ""),
        new AnalyticsParameter("country_code", d.CountryCode ?? ""),
        new AnalyticsParameter("ad_format", d.AdFormat ?? ""),
    };
}

/// <summary>Ad milestones for the attribution service.</summary>
public static class ApsflyerTracking
{
    public static void SendEventShowInter() => SendEventApsflyer("af_inters_ad_eligible");
    public static void SendEventLoadedInter() => SendEventApsflyer("af_inters_api_called");
    public static void SendEventDisplayInter() => SendEventApsflyer("af_inters_displayed");
    public static void SendEventShowReward() => SendEventApsflyer("af_rewarded_ad_eligible");
    public static void SendEventLoadedReward() => SendEventApsflyer("af_rewarded_api_called");
    public static void SendEventDisplayReward() => SendEventApsflyer("af_rewarded_ad_displayed");

    private static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>();

    public static void SendEventApsflyer(string eventName)
    {
        try { Runtime.Current?.GetService<IAttributionService>()?.SendEvent(eventName, NoValues); }
        catch (Exception e) { Log.Warning($"Attribution event '{eventName}' failed: {e.Message}"); }
    }
}
