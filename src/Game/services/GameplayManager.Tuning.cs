/*
 * Lets callers read and set tuning values through GameplayManager while TuningValues stays their
 * only holder. Each property forwards on every access and keeps no copy, so a change made in
 * TuningValues is seen here at once and there is nothing to synchronise. The file also supplies
 * the body of a partial method through which the game state reports its level to analytics.
 */
namespace MotoKestrel.Game;

/// <summary>The tuning values under the game state's name; they live in <see cref="TuningValues"/>.</summary>
public partial class GameplayManager
{
    /// <summary>
    /// From here to MaxStatUpgrade there is only a getter, so code that goes through this class
    /// cannot change these values.
    /// </summary>
    public static int LEVEL_SHOW_NOTI => TuningValues.LEVEL_SHOW_NOTI;
    public static int COIN_BONUS => TuningValues.COIN_BONUS;
    public static int COIN_FREE => TuningValues.COIN_FREE;
    public static int RANDOM_SKIN_PRICE => TuningValues.RANDOM_SKIN_PRICE;
    public static int TIME_REFRESH_GIFT => TuningValues.TIME_REFRESH_GIFT;
    public static int LEVEL_START_HOME => TuningValues.LEVEL_START_HOME;
    public static int START_VIDEO_GIFT => TuningValues.START_VIDEO_GIFT;
    public static int NUMBER_VIDEO_PREMIUM => TuningValues.NUMBER_VIDEO_PREMIUM;
    public static int NUMBER_VIDEO_COIN => TuningValues.NUMBER_VIDEO_COIN;
    public static int SHOW_TUTORIAL => TuningValues.SHOW_TUTORIAL;
    public static int MAX_ID_SKIN => TuningValues.MAX_ID_SKIN;
    public static int NumberFalseShowSkipButton => TuningValues.NumberFalseShowSkipButton;
    public static float MaxStatUpgrade => TuningValues.MaxStatUpgrade;
    /// <summary>
    /// From here to TOP_WIN writes are forwarded too. No range is checked on the way, so any rule
    /// about valid values has to be kept by TuningValues or by the caller.
    /// </summary>
    public static int MIN_LEVEL_NOT_SHOWINTERTITIAL { get => TuningValues.MIN_LEVEL_NOT_SHOWINTERTITIAL; set => TuningValues.MIN_LEVEL_NOT_SHOWINTERTITIAL = value; }
    public static int TIME_SHOWREWARD_NOT_SHOWINTERTITIAL { get => TuningValues.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL; set => TuningValues.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = value; }
    public static int TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL { get => TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL; set => TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = value; }
    public static int TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER { get => TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER; set => TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER = value; }
    public static int TIME_FREE_SPIN { get => TuningValues.TIME_FREE_SPIN; set => TuningValues.TIME_FREE_SPIN = value; }
    /// <summary>
    /// Passed on as plain text, like the other string settings here; whoever reads it does the
    /// parsing.
    /// </summary>
    public static string LEVEL_RATE { get => TuningValues.LEVEL_RATE; set => TuningValues.LEVEL_RATE = value; }
    public static int LEVEL_X2COIN { get => TuningValues.LEVEL_X2COIN; set => TuningValues.LEVEL_X2COIN = value; }
    public static string LEGACY_VERSION { get => TuningValues.LEGACY_VERSION; set => TuningValues.LEGACY_VERSION = value; }
    public static string FORCE_VERSION { get => TuningValues.FORCE_VERSION; set => TuningValues.FORCE_VERSION = value; }
    public static int NUMBER_DIE_REVIVE_VIDEO { get => TuningValues.NUMBER_DIE_REVIVE_VIDEO; set => TuningValues.NUMBER_DIE_REVIVE_VIDEO = value; }
    public static int NUMBER_DIE_SKIP_VIDEO { get => TuningValues.NUMBER_DIE_SKIP_VIDEO; set => TuningValues.NUMBER_DIE_SKIP_VIDEO = value; }
    public static int MIN_LEVEL_NOT_SHOWBANNER { get => TuningValues.MIN_LEVEL_NOT_SHOWBANNER; set => TuningValues.MIN_LEVEL_NOT_SHOWBANNER = value; }
    public static int DELAY_BUTTON_RACE { get => TuningValues.DELAY_BUTTON_RACE; set => TuningValues.DELAY_BUTTON_RACE = value; }
    public static string TIME_SCALE_BOT_DOWN { get => TuningValues.TIME_SCALE_BOT_DOWN; set => TuningValues.TIME_SCALE_BOT_DOWN = value; }
    public static string TIME_SCALE_BOT_UP { get => TuningValues.TIME_SCALE_BOT_UP; set => TuningValues.TIME_SCALE_BOT_UP = value; }
    public static int NUMBER_MAP_CHECK_INTERNET { get => TuningValues.NUMBER_MAP_CHECK_INTERNET; set => TuningValues.NUMBER_MAP_CHECK_INTERNET = value; }
    public static string CHECK_INTERNET { get => TuningValues.CHECK_INTERNET; set => TuningValues.CHECK_INTERNET = value; }
    public static int TOP_WIN { get => TuningValues.TOP_WIN; set => TuningValues.TOP_WIN = value; }
    /// <summary>
    /// The two switches that close the list can only be read, and they are bool, whereas
    /// CHECK_INTERNET above is text.
    /// </summary>
    public static bool CHECK_INTERNET_SPIN => TuningValues.CHECK_INTERNET_SPIN;
    public static bool CHECK_INTERNET_GIFT => TuningValues.CHECK_INTERNET_GIFT;

    /// <summary>Sets the analytics user property "Level" when the map changes, once analytics has started.</summary>
    partial void ReportLevelProperty(int level)
    {
        // A level reported before analytics has started is dropped and not kept for later, so the
        // property stays unset until the next report after startup. C# removes the calls to a
        // partial method like this one if it has no body, so deleting it would end the reports
        // without a compile error.
        if (!FirebaseManager.FirebaseInitialized) return;
        FirebaseManager.SetUserProperty("Level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
