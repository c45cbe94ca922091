namespace MotoKestrel.Engine;

/// <summary>The device's wall clock (UTC and local). Services read it through <see cref="Clock"/> so tests can set the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to (tests).</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;
    private readonly TimeSpan _localOffset;

    public ManualClock(DateTime utc, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _localOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow => _utc;
    public DateTime Now => DateTime.SpecifyKind(_utc + _localOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => _utc += by;
    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>The clock of the current runtime (a registered <see cref="IClock"/> service, else the system clock).</summary>
public static class Clock
{
    public static IClock Current => Runtime.Current?.GetService<IClock>() ?? SystemClock.Instance;
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Now => Current.Now;
}
