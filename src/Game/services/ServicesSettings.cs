/*
 * Loads one JSON file into a mutable settings object whose field initializers double as the
 * fallbacks. Load reads the keys in turn through two helpers: Text for strings and Number for
 * range-checked numbers. A key that is absent keeps its fallback, but a DataException or file
 * access error anywhere discards the whole object, so callers get either the file's settings or
 * pure fallbacks, not a mix cut off halfway. Nothing is cached: each call to Load reads the file
 * again and returns a separate instance.
 */
using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Settings of the outside services, from "Settings/services.json" in the content folder: the remote
/// settings source, the analytics log, the ad network's key and unit ids and the "ad_platform" text.
/// A missing or broken file is reported and the built-in fallbacks below are used (no ads can load
/// without unit ids, which is then what happens).
/// </summary>
public sealed class ServicesSettings
{
    public const string RelativePath = "Settings/services.json";

    public string RemoteConfig = "";
    public double RemoteConfigTimeoutSeconds = 8;
    /// <summary>
    /// 262,144 bytes; a value from the file must lie between 64 and 67,108,864.
    /// </summary>
    public long RemoteConfigMaxBytes = 256 * 1024;
    public string AnalyticsLogFile = "analytics/events.jsonl";
    public long AnalyticsLogMaxBytes = 1 << 20;
    public string AdPlatform = "house";
    public string CountryCode = "US";
    public string MaxSdkKey = "";
    public string AndroidInterstitialAdUnitId = "", IOSInterstitialAdUnitId = "";
    public string AndroidRewardedAdUnitId = "", IOSRewardedAdUnitId = "";
    public string AndroidBannerAdUnitId = "", IOSBannerAdUnitId = "";
    public string AppOpenAndroidId = "", AppOpenIosId = "";
    public List<string> AppOpenTestDeviceIds = new();
    public string Ads = "";

    /// <summary>Reads the file under <paramref name="contentDir"/>; problems are logged and leave the fallbacks.</summary>
    public static ServicesSettings Load(string contentDir)
    {
        var s = new ServicesSettings();
        var path = Path.Combine(contentDir, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"{path}: not found; services start with built-in settings (no ad unit ids).");
            return s;
        }
        try
        {
            var root = JNode.Parse(AssetStore.ReadContentFile(path), path);
            // Thrown inside the try on purpose: the DataException handler below logs it and
            // returns the fallbacks.
            if (root.Kind != JKind.Object) throw new DataException(path, $"line {root.Line}: expected an object of settings");
            s.RemoteConfig = Text(root, "remoteConfig", path, s.RemoteConfig);
            s.RemoteConfigTimeoutSeconds = Number(root, "remoteConfigTimeoutSeconds", path, s.RemoteConfigTimeoutSeconds, 0.1, 600);
            // The cast drops any fraction after the range check, so 1000.9 becomes 1000.
            s.RemoteConfigMaxBytes = (long)Number(root, "remoteConfigMaxBytes", path, s.RemoteConfigMaxBytes, 64, 64 << 20);
            s.AnalyticsLogFile = Text(root, "analyticsLogFile", path, s.AnalyticsLogFile);
            // The upper bound is 4,294,967,296. It needs the long literal, since an int shifted by
            // 32 keeps its value and 1 << 32 would be 1.
            s.AnalyticsLogMaxBytes = (long)Number(root, "analyticsLogMaxBytes", path, s.AnalyticsLogMaxBytes, 1024, 1L << 32);
            s.AdPlatform = Text(root, "adPlatform", path, s.AdPlatform);
            s.CountryCode = Text(root, "countryCode", path, s.CountryCode);
            s.MaxSdkKey = Text(root, "maxSdkKey", path, s.MaxSdkKey);
            s.AndroidInterstitialAdUnitId = Text(root, "androidInterstitialAdUnitId", path, "");
            s.IOSInterstitialAdUnitId = Text(root, "iosInterstitialAdUnitId", path, "");
            s.AndroidRewardedAdUnitId = Text(root, "androidRewardedAdUnitId", path, "");
            s.IOSRewardedAdUnitId = Text(root, "iosRewardedAdUnitId", path, "");
            s.AndroidBannerAdUnitId = Text(root, "androidBannerAdUnitId", path, "");
            s.IOSBannerAdUnitId = Text(root, "iosBannerAdUnitId", path, "");
            s.AppOpenAndroidId = Text(root, "appOpenAndroidId", path, "");
            s.AppOpenIosId = Text(root, "appOpenIosId", path, "");
            s.Ads = Text(root, "ads", path, "");
            if (root["appOpenTestDeviceIds"] is { } ids)
            {
                if (ids.Kind != JKind.Array) throw new DataException(path, $"line {ids.Line}: appOpenTestDeviceIds must be a list of texts");
                // ToList converts the items here, so an exception from a bad one is raised within
                // this try.
                s.AppOpenTestDeviceIds = ids.Items!.Select(i => i.AsString(path)).ToList();
            }
            // Only warns: the key is kept as read and loading still succeeds.
            if (s.MaxSdkKey.Length != 86 || s.MaxSdkKey.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
                Log.Warning($"{path}: maxSdkKey should be 86 letters, digits, '-' or '_'.");
        }
        catch (DataException e)
        {
            Log.Error($"{e.Message}; services start with built-in settings.");
            // A fresh object, because s may already hold values read before the failure.
            return new ServicesSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: {e.Message}; services start with built-in settings.");
            return new ServicesSettings();
        }
        return s;
    }

    private static string Text(JNode root, string key, string file, string fallback) =>
        root[key] is { } v ? v.AsString(file) : fallback;

    /// <summary>
    /// The fallback is returned without a range check, so a changed default must be kept within min
    /// and max by hand.
    /// </summary>
    private static double Number(JNode root, string key, string file, double fallback, double min, double max)
    {
        if (root[key] is not { } v) return fallback;
        var n = v.AsNumber(file);
        // Both bounds are allowed: for the timeout 0.1 and 600 pass, while 601 throws and so costs
        // the whole file, not just this key. Invariant formatting keeps the decimal point in the
        // message on every system locale.
        if (n < min || n > max)
            throw new DataException(file, $"line {v.Line}: {key} is {n.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }
}
