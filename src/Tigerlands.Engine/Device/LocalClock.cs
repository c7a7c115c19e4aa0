using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>
/// The device's wall clock (calendar dates for the daily reward). Replaceable so that tests and a
/// debug menu can move to another day; game code reads it here, never from the system directly.
/// </summary>
public sealed class LocalClock
{
    Func<DateTime> utcSource = static () => DateTime.UtcNow;
    TimeSpan offset;
    TimeZoneInfo zone = TimeZoneInfo.Local;

    public static LocalClock Of(GameHost host) => host.TryGet<LocalClock>() ?? host.AddService(new LocalClock());

    /// <summary>Now in UTC.</summary>
    public DateTime UtcNow => DateTime.SpecifyKind(utcSource().ToUniversalTime() + offset, DateTimeKind.Utc);

    /// <summary>Now in the clock's time zone (the device's by default).</summary>
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, zone), DateTimeKind.Local);

    /// <summary>The clock shows <paramref name="utc"/> from now on, and stands still there.</summary>
    public void SetFixed(DateTime utc)
    {
        var fixedUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        utcSource = () => fixedUtc;
        offset = TimeSpan.Zero;
    }

    /// <summary>Reads the time from <paramref name="utcNow"/>.</summary>
    public void SetSource(Func<DateTime> utcNow)
    {
        utcSource = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        offset = TimeSpan.Zero;
    }

    /// <summary>Moves the clock forward (or back) by <paramref name="delta"/>.</summary>
    public void Advance(TimeSpan delta) => offset += delta;

    /// <summary>Back to the system clock.</summary>
    public void UseSystemClock()
    {
        utcSource = static () => DateTime.UtcNow;
        offset = TimeSpan.Zero;
    }

    /// <summary>The zone that <see cref="Now"/> is in.</summary>
    public TimeZoneInfo TimeZone
    {
        get => zone;
        set => zone = value ?? throw new ArgumentNullException(nameof(value));
    }
}
