using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The game's tuning values: fixed ones, and remote settings kept in the preference store under their
/// own names (so they belong to the preference store of the running engine, not to this class).
/// </summary>
public static class TuningValues
{
    // ---- fixed tuning values ----

    /// <summary>Lowest <see cref="ProgressStore.Map"/> at which the free-spin, free-power-up and free-coin notice marks may show.</summary>
    public static readonly int LEVEL_SHOW_NOTI = 5;
    /// <summary>Coins granted by a watched video on the video-coin button.</summary>
    public static readonly int COIN_BONUS = 1000;
    /// <summary>Number shown on the free-coin button.</summary>
    public static readonly int COIN_FREE = 300;
    public static readonly int RANDOM_SKIN_PRICE = 15000;
    /// <summary>Hours between two refreshes of the gift set.</summary>
    public static readonly int TIME_REFRESH_GIFT = 24;
    /// <summary>While <see cref="ProgressStore.Map"/> is below this, the game starts the map at once instead of showing the home screen.</summary>
    public static readonly int LEVEL_START_HOME = 2;
    public static readonly int START_VIDEO_GIFT = 0;
    public static readonly int NUMBER_VIDEO_PREMIUM = 12;
    public static readonly int NUMBER_VIDEO_COIN = 6;
    public static readonly int SHOW_TUTORIAL = 1;
    /// <summary>Rival skin ids are drawn from 0 up to this (exclusive).</summary>
    public static readonly int MAX_ID_SKIN = 30;
    /// <summary>Lost races on the current level from which the results screen offers the skip button.</summary>
    public static readonly int NumberFalseShowSkipButton = 2;
    /// <summary>Full scale of the upgrade screen's stat bars.</summary>
    public static readonly float MaxStatUpgrade = 100.0f;

    // ---- remote settings: each lives in the store under its own name; the default holds until a fetch writes it ----

    /// <summary>Interstitials show only while <see cref="ProgressStore.Map"/> is greater than this.</summary>
    public static int MIN_LEVEL_NOT_SHOWINTERTITIAL { get => PlayerPrefs.GetInt(nameof(MIN_LEVEL_NOT_SHOWINTERTITIAL), 2); set => PlayerPrefs.SetInt(nameof(MIN_LEVEL_NOT_SHOWINTERTITIAL), value); }
    /// <summary>Seconds after the last earned rewarded video during which no interstitial shows.</summary>
    public static int TIME_SHOWREWARD_NOT_SHOWINTERTITIAL { get => PlayerPrefs.GetInt(nameof(TIME_SHOWREWARD_NOT_SHOWINTERTITIAL), 15); set => PlayerPrefs.SetInt(nameof(TIME_SHOWREWARD_NOT_SHOWINTERTITIAL), value); }
    /// <summary>Minimum seconds since the last interstitial for the one after a race.</summary>
    public static int TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL { get => PlayerPrefs.GetInt(nameof(TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL), 15); set => PlayerPrefs.SetInt(nameof(TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL), value); }
    /// <summary>Minimum seconds since the last interstitial for the one on leaving a menu screen.</summary>
    public static int TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER { get => PlayerPrefs.GetInt(nameof(TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER), 450); set => PlayerPrefs.SetInt(nameof(TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER), value); }
    /// <summary>Hours between two free spins of the wheel.</summary>
    public static int TIME_FREE_SPIN { get => PlayerPrefs.GetInt(nameof(TIME_FREE_SPIN), 12); set => PlayerPrefs.SetInt(nameof(TIME_FREE_SPIN), value); }
    /// <summary>Maps after which the rating prompt may appear, each between commas (",5,15,").</summary>
    public static string LEVEL_RATE { get => PlayerPrefs.GetString(nameof(LEVEL_RATE), ",5,15,30,45,60,75,"); set => PlayerPrefs.SetString(nameof(LEVEL_RATE), value); }
    /// <summary>The double-coins button after a map shows only while <see cref="ProgressStore.Map"/> is greater than this.</summary>
    public static int LEVEL_X2COIN { get => PlayerPrefs.GetInt(nameof(LEVEL_X2COIN), 5); set => PlayerPrefs.SetInt(nameof(LEVEL_X2COIN), value); }
    /// <summary>Versions that get the optional update prompt: tokens ",a_1.2," / ",i_1.2,".</summary>
    public static string LEGACY_VERSION { get => PlayerPrefs.GetString(nameof(LEGACY_VERSION), ""); set => PlayerPrefs.SetString(nameof(LEGACY_VERSION), value); }
    /// <summary>Versions that get the forced update screen: tokens ",a_1.2," / ",i_1.2,".</summary>
    public static string FORCE_VERSION { get => PlayerPrefs.GetString(nameof(FORCE_VERSION), ""); set => PlayerPrefs.SetString(nameof(FORCE_VERSION), value); }
    /// <summary>Deaths in a map from which the game-over screen offers the revive by video instead of the free one.</summary>
    public static int NUMBER_DIE_REVIVE_VIDEO { get => PlayerPrefs.GetInt(nameof(NUMBER_DIE_REVIVE_VIDEO), 2); set => PlayerPrefs.SetInt(nameof(NUMBER_DIE_REVIVE_VIDEO), value); }
    /// <summary>Stored only; nothing reads it.</summary>
    public static int NUMBER_DIE_SKIP_VIDEO { get => PlayerPrefs.GetInt(nameof(NUMBER_DIE_SKIP_VIDEO), 3); set => PlayerPrefs.SetInt(nameof(NUMBER_DIE_SKIP_VIDEO), value); }
    /// <summary>Banners show only while <see cref="ProgressStore.Map"/> is greater than this.</summary>
    public static int MIN_LEVEL_NOT_SHOWBANNER { get => PlayerPrefs.GetInt(nameof(MIN_LEVEL_NOT_SHOWBANNER), 2); set => PlayerPrefs.SetInt(nameof(MIN_LEVEL_NOT_SHOWBANNER), value); }
    /// <summary>Seconds the garage keeps its play button hidden after it opens; 0 or less: none.</summary>
    public static int DELAY_BUTTON_RACE { get => PlayerPrefs.GetInt(nameof(DELAY_BUTTON_RACE), 0); set => PlayerPrefs.SetInt(nameof(DELAY_BUTTON_RACE), value); }
    /// <summary>Rival time scales in hundredths, comma-separated, for a player below the map's target upgrade.</summary>
    public static string TIME_SCALE_BOT_DOWN { get => PlayerPrefs.GetString(nameof(TIME_SCALE_BOT_DOWN), ""); set => PlayerPrefs.SetString(nameof(TIME_SCALE_BOT_DOWN), value); }
    /// <summary>Rival time scales in hundredths, comma-separated, for a player above the map's target upgrade.</summary>
    public static string TIME_SCALE_BOT_UP { get => PlayerPrefs.GetString(nameof(TIME_SCALE_BOT_UP), ""); set => PlayerPrefs.SetString(nameof(TIME_SCALE_BOT_UP), value); }
    /// <summary>Failed interstitial attempts from which starting a map needs a network connection.</summary>
    public static int NUMBER_MAP_CHECK_INTERNET { get => PlayerPrefs.GetInt(nameof(NUMBER_MAP_CHECK_INTERNET), 5); set => PlayerPrefs.SetInt(nameof(NUMBER_MAP_CHECK_INTERNET), value); }
    /// <summary>Screens that need a network connection before they open ("SPIN", "GIFT").</summary>
    public static string CHECK_INTERNET { get => PlayerPrefs.GetString(nameof(CHECK_INTERNET), "SPIN,GIFT,"); set => PlayerPrefs.SetString(nameof(CHECK_INTERNET), value); }
    /// <summary>Finishing places 1 to this count as a won race.</summary>
    public static int TOP_WIN { get => PlayerPrefs.GetInt(nameof(TOP_WIN), 2); set => PlayerPrefs.SetInt(nameof(TOP_WIN), value); }

    /// <summary>The spin wheel screen needs a network connection.</summary>
    public static bool CHECK_INTERNET_SPIN => CHECK_INTERNET.Contains("SPIN", StringComparison.Ordinal);
    /// <summary>The gift screen needs a network connection.</summary>
    public static bool CHECK_INTERNET_GIFT => CHECK_INTERNET.Contains("GIFT", StringComparison.Ordinal);

    /// <summary>Whether a list setting (tokens each between commas, ",5,15,") holds the token: a substring test of ",token,".</summary>
    public static bool ListHolds(string list, string token) => list.Contains("," + token + ",", StringComparison.Ordinal);

    /// <summary>The version token of the update settings: "a_" + version on Android, "i_" + version elsewhere.</summary>
    public static string VersionToken(bool android, string version) => (android ? "a" : "i") + "_" + version;

    /// <summary>The application version gets the forced update screen.</summary>
    public static bool IsForceVersion(bool android, string version) => ListHolds(FORCE_VERSION, VersionToken(android, version));

    /// <summary>The application version gets the optional update prompt.</summary>
    public static bool IsLegacyVersion(bool android, string version) => ListHolds(LEGACY_VERSION, VersionToken(android, version));
}
