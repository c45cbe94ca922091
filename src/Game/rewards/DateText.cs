using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Dates kept in the preference store by the daily rewards (spin wheel, gifts, win-gift chest): the
/// decimal text of a signed 64-bit value whose bit 63 marks a local time and whose low 62 bits hold
/// the moment in UTC as 100-nanosecond ticks since 0001-01-01 00:00. Reading gives the local time
/// of the device's clock (<see cref="Clock"/>). A text that does not read as such a value counts as absent.
/// </summary>
public static class DateText
{
    private const long LocalBit = unchecked((long)0x8000_0000_0000_0000UL);
    private const long UtcBit = 0x4000_0000_0000_0000L;
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;

    /// <summary>The text of a moment given in UTC, marked as a local time.</summary>
    public static string Write(DateTime utc) =>
        (LocalBit | (DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks & TicksMask)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local offset of the clock now (local minus UTC), whole seconds.</summary>
    private static TimeSpan Offset(IClock clock) => TimeSpan.FromSeconds(Math.Round((clock.Now - clock.UtcNow).TotalSeconds));

    /// <summary>
    /// Reads a text back to the local time of <paramref name="clock"/>. A value with the local bit or the
    /// UTC bit holds a UTC moment; one with neither holds a time of no zone, taken as it is. False for
    /// an absent, non-numeric or out-of-range text.
    /// </summary>
    public static bool TryRead(string? text, IClock clock, out DateTime local)
    {
        local = default;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        var ticks = value & TicksMask;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        if ((value & (LocalBit | UtcBit)) == 0)
        {
            local = new DateTime(ticks, DateTimeKind.Local);
            return true;
        }
        var offset = Offset(clock);
        var t = ticks + offset.Ticks;
        if (t < DateTime.MinValue.Ticks || t > DateTime.MaxValue.Ticks) return false;
        local = new DateTime(t, DateTimeKind.Local);
        return true;
    }

    /// <summary>Stores now under <paramref name="key"/> and flushes the store.</summary>
    public static void StoreNow(string key)
    {
        PlayerPrefs.SetString(key, Write(Clock.UtcNow));
        PlayerPrefs.Save();
    }

    /// <summary>The local time stored under <paramref name="key"/>; false when the key is absent or its text does not read.</summary>
    public static bool TryGet(string key, out DateTime local)
    {
        local = default;
        return PlayerPrefs.HasKey(key) && TryRead(PlayerPrefs.GetString(key, ""), Clock.Current, out local);
    }

    /// <summary>"{h}:{m}:{s}" of a span: the hours part (0 to 23, days dropped), minutes and seconds, without leading zeros; negative spans give negative parts.</summary>
    public static string Countdown(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", span.Hours, span.Minutes, span.Seconds);
}
