/*
 * Checks a static clock that follows the device clock but does not let it run backwards. A manual
 * device clock is installed for each test and moved either by Advance, for time passing, or by
 * changing DeviceUtc, for a user altering it. A large jump back is made up by a correction added
 * to later readings. Dispose puts the real device clock back, because the clock is shared.
 */
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Services;

public sealed class ClockTests : IDisposable
{
    static readonly DateTime T0 = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    readonly ManualClock _clock = new ManualClock(T0).Install();

    public void Dispose() => Clock.UseDeviceClock();

    [Fact]
    public void FollowsTheDeviceClockAsTimePasses()
    {
        Assert.Equal(T0, Clock.UtcNow);
        _clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(T0.AddMinutes(3), Clock.UtcNow);
        Assert.Equal(TimeSpan.Zero, Clock.Correction);
    }

    [Fact]
    public void IgnoresAJumpBackwardsAndKeepsCounting()
    {
        // The first reading gives the clock something to compare with; a jump back shows only
        // against an earlier reading.
        _ = Clock.UtcNow;
        _clock.DeviceUtc -= TimeSpan.FromDays(1); // wound back
        Assert.Equal(T0, Clock.UtcNow);
        _clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(T0.AddSeconds(30), Clock.UtcNow);
        // The device now stands at T0 - 1 day + 30 s, and the one-day correction brings the
        // reading to T0 + 30 s.
        Assert.Equal(TimeSpan.FromDays(1), Clock.Correction);
    }

    [Fact]
    public void WindingTheClockForwardAgainPaysTheCorrectionBack()
    {
        _ = Clock.UtcNow;
        _clock.DeviceUtc -= TimeSpan.FromHours(5);
        // This reading takes up the 5 h correction. Without it the two changes would cancel out
        // unseen and the test would prove nothing.
        _ = Clock.UtcNow;
        _clock.Advance(TimeSpan.FromMinutes(1));
        _clock.DeviceUtc += TimeSpan.FromHours(5); // put right
        Assert.Equal(T0.AddMinutes(1), Clock.UtcNow);
        Assert.Equal(TimeSpan.Zero, Clock.Correction);
    }

    [Fact]
    public void ForwardJumpsAndSmallStepsBackAreTakenAsTheyCome()
    {
        _ = Clock.UtcNow;
        _clock.DeviceUtc += TimeSpan.FromHours(2);
        Assert.Equal(T0.AddHours(2), Clock.UtcNow);
        _clock.DeviceUtc -= TimeSpan.FromSeconds(1); // within the jitter tolerance: never runs backwards
        Assert.Equal(T0.AddHours(2), Clock.UtcNow);
        Assert.Equal(TimeSpan.Zero, Clock.Correction);
    }

    [Fact]
    public void NowIsGivenInTheChosenZone()
    {
        Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus3", TimeSpan.FromHours(3), "plus3", "plus3");
        // 12:00 UTC is 15:00 at +3 h. DateTime equality compares the time and not the Kind, so the
        // expected value needs none.
        Assert.Equal(new DateTime(2026, 5, 1, 15, 0, 0), Clock.Now);
    }
}
