using System.Diagnostics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>
/// The wall clock the game's timers read. It follows the device clock, except that a jump
/// backwards (the player winding the clock back to rush a timer or a daily bonus) is ignored for
/// as long as the process runs: the guarded time then keeps advancing with real elapsed time, and
/// the correction is paid back when the device clock jumps forward again. Forward jumps beyond
/// that are taken as they come (a machine waking from sleep looks the same). The correction is not
/// stored, so a clock wound back while the game is closed reaches the timers.
/// </summary>
public static class Clock
{
    [ProcessWide("one monotonic clock for the whole run")]
    static readonly Stopwatch s_stopwatch = Stopwatch.StartNew();
    static Func<DateTime> s_deviceUtc = () => DateTime.UtcNow;
    static Func<TimeSpan> s_elapsed = () => s_stopwatch.Elapsed;
    static bool s_started;
    static DateTime s_lastGuarded;
    static TimeSpan s_lastElapsed;
    static TimeSpan s_correction;

    // Before Tolerance: static fields are set in the order written.
    static readonly TimeSpan DefaultTolerance = TimeSpan.FromSeconds(2);

    /// <summary>How far the device clock may step back before it counts as a jump (clock sync jitter).</summary>
    public static TimeSpan Tolerance { get; set; } = DefaultTolerance;

    /// <summary>The zone that <see cref="Now"/> is given in; the machine's own by default.</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The device clock as it stands, unguarded.</summary>
    public static DateTime DeviceUtcNow => DateTime.SpecifyKind(s_deviceUtc(), DateTimeKind.Utc);

    /// <summary>How far the guarded time is ahead of the device clock because of ignored backward jumps.</summary>
    public static TimeSpan Correction => s_correction;

    /// <summary>The guarded current time in UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            DateTime device = DeviceUtcNow;
            TimeSpan elapsed = s_elapsed();
            if (!s_started)
            {
                s_started = true;
                s_lastGuarded = device;
                s_lastElapsed = elapsed;
                return device;
            }
            DateTime expected = s_lastGuarded + (elapsed - s_lastElapsed);
            DateTime guarded = device + s_correction;
            if (guarded < expected - Tolerance)
            {
                s_correction += expected - guarded;
                guarded = expected;
            }
            else if (guarded > expected + Tolerance && s_correction > TimeSpan.Zero)
            {
                TimeSpan payBack = guarded - expected < s_correction ? guarded - expected : s_correction;
                s_correction -= payBack;
                guarded -= payBack;
            }
            if (guarded < s_lastGuarded) guarded = s_lastGuarded;
            s_lastGuarded = guarded;
            s_lastElapsed = elapsed;
            return guarded;
        }
    }

    /// <summary>The guarded current time in the local zone.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Unspecified);

    /// <summary>Replaces the device clock and the elapsed-time source (tests drive both by hand).</summary>
    public static void UseSource(Func<DateTime> deviceUtc, Func<TimeSpan> elapsed)
    {
        s_deviceUtc = deviceUtc;
        s_elapsed = elapsed;
        Restart();
    }

    /// <summary>Back to the machine's clock and zone, with no correction.</summary>
    public static void UseDeviceClock()
    {
        s_deviceUtc = () => DateTime.UtcNow;
        s_elapsed = () => s_stopwatch.Elapsed;
        Zone = TimeZoneInfo.Local;
        Restart();
    }

    /// <summary>A new game reads the machine's clock in its own zone, with the default tolerance.</summary>
    static void ResetStatics()
    {
        Tolerance = DefaultTolerance;
        s_lastGuarded = default;
        s_lastElapsed = default;
        UseDeviceClock();
    }

    static void Restart()
    {
        s_started = false;
        s_correction = TimeSpan.Zero;
    }
}

/// <summary>A hand-driven clock for tests and tools: set the device time, advance real time.</summary>
public sealed class ManualClock
{
    public DateTime DeviceUtc { get; set; }
    public TimeSpan Elapsed { get; set; }

    public ManualClock(DateTime startUtc) => DeviceUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>Real time passes: both the device clock and elapsed time move on.</summary>
    public void Advance(TimeSpan span)
    {
        DeviceUtc += span;
        Elapsed += span;
    }

    /// <summary>Makes this the clock the game reads, in UTC.</summary>
    public ManualClock Install()
    {
        Clock.UseSource(() => DeviceUtc, () => Elapsed);
        Clock.Zone = TimeZoneInfo.Utc;
        return this;
    }
}
