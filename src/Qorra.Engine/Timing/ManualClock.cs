namespace Qorra.Engine;

/// <summary>A clock that only moves when told to; the headless host advances it with every step.</summary>
public sealed class ManualClock : IClock
{
    private DateTime utcNow;

    public ManualClock() : this(new DateTime(2026, 10, 31, 18, 0, 0, DateTimeKind.Utc)) { }

    public ManualClock(DateTime utcNow) => UtcNow = utcNow;

    public DateTime UtcNow
    {
        get => utcNow;
        set => utcNow = value.Kind == DateTimeKind.Utc ? value : DateTime.SpecifyKind(value.ToUniversalTime(), DateTimeKind.Utc);
    }

    public void Advance(TimeSpan by) => utcNow += by;

    public void Advance(double seconds) => utcNow += TimeSpan.FromSeconds(seconds);
}
