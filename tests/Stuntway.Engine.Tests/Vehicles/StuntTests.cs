/*
 * Drives a simulated car over ramps, a drop, a curb, into slides and onto its side or roof, and
 * checks what the body and wheels do. Each test builds a TestTrack, which lets the car settle for
 * 25 steps, then sets velocity or pose and repeats input, step, measure. Input given through Drive
 * or Hold stays in force until the next call, so a loop may set it once beforehand. One step is
 * 0.02 s, so 50 steps make a second. Disposing a track resets the World, so runs to be compared
 * follow one another.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Xunit.Abstractions;

namespace Stuntway.Engine.Tests.Vehicles;

/// <summary>The stock car as a stunt driver feels it: ramps, landings, curbs, slides and lying on its side.</summary>
public class StuntTests(ITestOutputHelper output)
{
    /// <summary>Notes every contact the car's body begins, so a test can tell whether the body struck something.</summary>
    sealed class BodyContacts : Component
    {
        /// <summary>
        /// Each hit carries the value Now had when the contact began. A contact that merely
        /// persists adds no new entry, so a search by time finds beginnings only.
        /// </summary>
        public readonly List<(float Time, Collider Other)> Hits = new();
        /// <summary>
        /// Set by Jump before each step, so a contact carries the time at which its step started.
        /// The curb test leaves it at 0 because it only asks which collider was struck.
        /// </summary>
        public float Now;
        protected internal override void OnContactBegan(Contact contact) => Hits.Add((Now, contact.Other));
    }

    /// <summary>A flat ramp rising along +Z from its foot at z = 0 on the track, 8 m up the slope to its lip.</summary>
    static BoxCollider Ramp(float degrees, float length = 8f)
    {
        // The top face runs through the origin, so the box centre lies half the length up the
        // slope and half the thickness beneath the surface. At 30 degrees that is (0, 2, 3.46)
        // less (0, 0.43, -0.25), or (0, 1.57, 3.71), with the lip at y = 4, z = 6.93. The pitch is
        // negated because a positive turn about +X would tip the far end down.
        const float thickness = 1f;
        float a = degrees * MathF.PI / 180f;
        Vector3 slope = new(0, MathF.Sin(a), MathF.Cos(a));
        Vector3 normal = new(0, MathF.Cos(a), -MathF.Sin(a));
        var ramp = new SceneObject("Ramp");
        ramp.Transform.SetPose(slope * (length / 2) - normal * (thickness / 2), MathX.FromEuler(-degrees, 0, 0));
        return ramp.Add<BoxCollider>(b => b.Size = new Vector3(8, thickness, length));
    }

    /// <summary>
    /// Angle is in radians. Several values keep their starting value when the event never came:
    /// FootKmh and LeaveSpeed stay 0, MinUpAfterLanding stays 1 and LeftShortOfLip stays NaN, which
    /// fails every upper-limit check made on it. EndsOnWheels describes the last step simulated.
    /// </summary>
    public record struct JumpResult(
        float FootKmh, float LongestOffRamp, bool BodyStruckRamp, float LeftShortOfLip, float LeaveSpeed,
        float LeaveVerticalSpeed, float Angle, bool BodyFirstOnLanding, float MinUpAfterLanding, bool EndsOnWheels, float Apex);

    /// <summary>
    /// Runs one jump in three phases: approach and climb at a held speed, flight without input from
    /// the step the last wheel loses the ramp, and landing from the first touch of wheel or body.
    /// All phases are read from the same loop, and the flags left and landed only ever go from
    /// false to true.
    /// </summary>
    static JumpResult Jump(float degrees, float kmh, ITestOutputHelper? trace = null, CarKind kind = CarKind.Stock)
    {
        const float length = 8f;
        using var t = new TestTrack(new Vector3(0, 0, -45), kind: kind);
        BoxCollider ramp = Ramp(degrees, length);
        var contacts = t.Car.Add<BodyContacts>();
        float a = degrees * MathF.PI / 180f;
        // Horizontal distance of the lip from the foot, shorter than the slope: 6.93 m for 8 m at
        // 30 degrees.
        float lipZ = length * MathF.Cos(a);
        t.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        WheelCollider[] wheels = t.Controller.Wheels;
        // Seconds each wheel has gone without the ramp without a break. Any step on the ramp, or
        // outside the stretch that counts, sets it back to 0, so the result is the longest single
        // gap and not a sum.
        var off = new float[4];
        float longestOff = 0, footKmh = 0;
        int lastOnRamp = -1;
        float leftShort = float.NaN;
        Vector3 slope = new(0, MathF.Sin(a), MathF.Cos(a));
        Vector3? lipVelocity = null;
        bool left = false, landed = false, bodyFirst = false, struck = false;
        float minUp = 1, apex = 0, leftAt = float.MaxValue;
        for (int step = 0; step < 500; step++)
        {
            // The pedals are released once the car has left, since throttle and brake also pitch
            // it in the air and would colour the landing.
            if (!left) t.Hold(kmh);
            else t.Drive();
            contacts.Now = t.Seconds;
            t.Step();
            if (footKmh == 0 && t.Position.Z > -1.3f) footKmh = t.Kmh;
            bool anyOnRamp = false;
            for (int i = 0; i < 4; i++)
            {
                WheelCollider w = wheels[i];
                float z = w.Transform.Position.Z;
                bool onRamp = w.TryGetGround(out WheelGroundHit hit) && hit.Collider == ramp;
                anyOnRamp |= onRamp;
                // Gaps count only from 0.4 m past the foot to 0.2 m before the lip, measured along
                // Z, so a wheel rolling on or off at either end is not taken for one that lifted.
                bool between = !left && z > 0.4f && z < lipZ - 0.2f;
                off[i] = between && !onRamp ? off[i] + Time.FixedStep : 0f;
                longestOff = MathF.Max(longestOff, off[i]);
            }
            // The velocity as the centre of mass passes over the lip.
            if (lipVelocity == null && Vector3.Dot(t.Body.WorldCenterOfMass, slope) >= length) lipVelocity = t.Body.Velocity;
            // The check on lastOnRamp keeps the approach, when no wheel has met the ramp yet, from
            // passing as a departure.
            if (anyOnRamp) lastOnRamp = step;
            else if (lastOnRamp >= 0 && !left)
            {
                // Within the step the last wheel lost the ramp it moved from on the ramp to here: short of the
                // lip only if here is short of it.
                left = true;
                leftAt = t.Seconds;
                // Measures the foremost wheel along the slope: at 7.7 m it left 0.3 m short, at
                // 8.4 m the result is 0.
                leftShort = MathF.Max(0f, length - wheels.Max(w => Vector3.Dot(w.Transform.Position, slope)));
            }
            if (left && !landed)
            {
                apex = MathF.Max(apex, t.Position.Y);
                bool wheelDown = wheels.Any(w => w.IsGrounded);
                // Hits from before the departure and hits on the ramp do not count as a landing;
                // ramp hits are reported on their own through struck.
                bool bodyDown = contacts.Hits.Any(h => h.Other != ramp && h.Time >= leftAt);
                if (wheelDown || bodyDown)
                {
                    landed = true;
                    // If wheel and body touch within the same step, the landing counts as one on
                    // wheels.
                    bodyFirst = bodyDown && !wheelDown;
                }
            }
            if (landed) minUp = MathF.Min(minUp, t.UpDot);
            trace?.WriteLine($"{t.Seconds:0.00} z={t.Position.Z:0.00} y={t.Position.Y:0.00} vy={t.Body.Velocity.Y:0.00} pitch={MathX.ToEuler(t.Body.Rotation).X:0.0} " +
                string.Join(" ", wheels.Select(w => w.IsGrounded ? (w.TryGetGround(out var h) && h.Collider == ramp ? "R" : "G") + w.Compression.ToString("0.00") + "/" + (h.Force / 1000).ToString("0.0") : "-")) + $" w={t.Body.AngularVelocity.X:0.00}");
            // Watches for at least three seconds after the last ramp contact, flight included, so
            // that a late rollover still lowers minUp. The 500 step limit ends a run that never
            // lands.
            if (landed && t.Seconds > 0 && step > lastOnRamp + 150) break;
        }
        struck = contacts.Hits.Any(h => h.Other == ramp);
        Vector3 leave = lipVelocity ?? Vector3.Zero;
        return new JumpResult(footKmh, longestOff, struck, leftShort, leave.Length(), leave.Y, a,
            bodyFirst, minUp, wheels.All(w => w.IsGrounded) && t.UpDot > 0.95f, apex);
    }

    public static TheoryData<float, float> RampCases()
    {
        var d = new TheoryData<float, float>();
        foreach (float deg in new[] { 15f, 20f, 30f })
            foreach (float kmh in new[] { 60f, 80f, 100f })
                d.Add(deg, kmh);
        return d;
    }

    [Theory]
    [MemberData(nameof(RampCases))]
    public void RampIsDrivenUpOnFourWheelsAndLaunchesFromItsLip(float degrees, float kmh)
    {
        JumpResult r = Jump(degrees, kmh, output);
        output.WriteLine(r.ToString());
        Assert.True(MathF.Abs(r.FootKmh - kmh) < 5f, $"reached the foot at {r.FootKmh:0.0} km/h");
        Assert.True(r.LongestOffRamp <= 0.1f, $"a wheel was off the ramp for {r.LongestOffRamp:0.00} s");
        Assert.False(r.BodyStruckRamp, "the body struck the ramp");
        Assert.True(r.LeftShortOfLip <= 0.5f && r.LeaveSpeed > 0, $"left the ramp {r.LeftShortOfLip:0.00} m short of its lip");
        // A car leaving along the slope rises at its speed times the sine of the ramp angle. At 20
        // m/s off 30 degrees that is 10 m/s, so 8.5 to 11.5 passes; less would mean the suspension
        // or a dropping nose swallowed the launch.
        float expected = r.LeaveSpeed * MathF.Sin(r.Angle);
        Assert.True(MathF.Abs(r.LeaveVerticalSpeed - expected) <= 0.15f * expected,
            $"left at {r.LeaveVerticalSpeed:0.00} m/s upwards; {r.LeaveSpeed:0.0} m/s along a {degrees} degree ramp gives {expected:0.00}");
        Assert.False(r.BodyFirstOnLanding, "landed on its body");
        Assert.True(r.MinUpAfterLanding > 0.7f && r.EndsOnWheels, $"after landing up·Y fell to {r.MinUpAfterLanding:0.00}; ends on its wheels: {r.EndsOnWheels}");
    }

    [Fact]
    public void FlatLandingFromSixMetresSticksAndSettles()
    {
        using var t = new TestTrack();
        t.Step(50);
        // Ride height of the settled car, the zero from which the drop, the rebound and the
        // settling are measured.
        float rest = t.Position.Y;
        t.Body.Transform.SetPose(new Vector3(0, rest + 6f, 0), Quaternion.Identity);
        t.Body.Velocity = new Vector3(0, 0, 15f);
        t.Body.AngularVelocity = Vector3.Zero;
        t.Drive(throttle: 0.2f);
        // StepUntil tests its condition before it steps. Without this step a wheel still reported
        // as grounded from before the move would end the wait at 0 and fail the check on touch.
        t.Step();
        float impact = 0;
        int touch = t.StepUntil(() =>
        {
            bool down = t.Controller.Wheels.Any(w => w.IsGrounded);
            // Keeps the falling speed of the last step with all wheels clear, because by the first
            // grounded step the springs may already have slowed the car. A free fall of 6 m gives
            // about 10.8 m/s, just above the 10 asked for below.
            if (!down) impact = -t.Body.Velocity.Y;
            return down;
        }, 3);
        Assert.True(touch > 0, "never came down");
        float peak = float.MinValue, settledAt = 0f, touchedAt = t.Seconds;
        bool wheelLeft = false;
        var trace = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            t.Step();
            float y = t.Position.Y;
            trace.Add($"{t.Seconds - touchedAt:0.00} y={y - rest:0.000} vy={t.Body.Velocity.Y:0.00}");
            peak = MathF.Max(peak, y);
            // The first three steps after the touch are left out, as the wheels need not all come
            // down in the same step.
            if (i > 2) wheelLeft |= t.Controller.Wheels.Any(w => !w.IsGrounded);
            bool settled = MathF.Abs(y - rest) < 0.03f && MathF.Abs(t.Body.Velocity.Y) < 0.25f;
            // Ends up as the last moment outside the band of 3 cm and 0.25 m/s, so a car that
            // passes through its ride height and swings out again is not taken for settled.
            if (!settled) settledAt = t.Seconds - touchedAt;
        }
        output.WriteLine(string.Join("\n", trace));
        Assert.True(impact > 10f, $"came down at only {impact:0.0} m/s");
        Assert.True(peak - rest <= 0.15f, $"rebounded {peak - rest:0.00} m above its ride height");
        Assert.True(settledAt <= 0.5f, $"still moving {settledAt:0.00} s after touching down");
        Assert.False(wheelLeft, "a wheel left the ground again after the landing");
        Assert.True(t.UpDot > 0.99f, $"leans after landing: up·Y = {t.UpDot:0.000}");
    }

    /// <summary>
    /// Runs the same coast with and without the curb and compares them, so the speed lost to plain
    /// rolling is not charged to the curb.
    /// </summary>
    [Fact]
    public void CurbAt40KmhLiftsNoWheelAndCostsLittleSpeed()
    {
        (float kmh, float longestOff, bool struck, float z) Run(bool withCurb)
        {
            using var t = new TestTrack(new Vector3(0, 0, -30));
            BoxCollider? curb = null;
            if (withCurb)
            {
                var o = new SceneObject("Curb");
                o.Transform.Position = new Vector3(0, 0.075f, 10f);
                curb = o.Add<BoxCollider>(b => b.Size = new Vector3(8, 0.15f, 0.4f));
            }
            var contacts = t.Car.Add<BodyContacts>();
            t.Body.Velocity = new Vector3(0, 0, 40 / 3.6f);
            // Brings the car to z = 0 at 40 km/h, about 135 steps for 30 m. The pedals are then
            // released, and the next two seconds cover roughly 22 m, enough to cross the curb at z
            // = 10.
            for (int i = 0; i < 200 && t.Position.Z < 0; i++) { t.Hold(40); t.Step(); }
            var off = new float[4];
            float longest = 0;
            t.Drive();
            for (int i = 0; i < 100; i++)
            {
                t.Step();
                for (int w = 0; w < 4; w++)
                {
                    // The curb counts as ground here, so only a wheel touching nothing adds time.
                    off[w] = t.Controller.Wheels[w].IsGrounded ? 0 : off[w] + Time.FixedStep;
                    longest = MathF.Max(longest, off[w]);
                }
            }
            return (t.Kmh, longest, contacts.Hits.Any(h => h.Other == curb), t.Position.Z);
        }

        var plain = Run(false);
        var curb = Run(true);
        output.WriteLine($"coasting over the curb {curb.kmh:0.0} km/h, without it {plain.kmh:0.0}; longest wheel off {curb.longestOff:0.00} s");
        Assert.True(curb.z > 16f, $"stuck at the curb at z={curb.z:0.0}");
        Assert.True(curb.longestOff <= 0.05f, $"a wheel was off the ground for {curb.longestOff:0.00} s");
        Assert.False(curb.struck, "the body struck the curb");
        Assert.True(curb.kmh < plain.kmh && curb.kmh > plain.kmh - 5f, $"{curb.kmh:0.0} km/h after the curb, {plain.kmh:0.0} without it");
    }

    [Fact]
    public void LyingOnItsSideItStaysThereWithoutInput()
    {
        using var t = new TestTrack();
        var dynamics = t.Car.Get<CarDynamics>()!;
        t.Body.Transform.SetPose(new Vector3(0, 0.95f, 0), MathX.FromEuler(0, 0, 90));
        t.Body.Velocity = Vector3.Zero;
        t.Body.AngularVelocity = Vector3.Zero;
        t.Drive();
        // Starts at the lowest value UpDot can take; a car lying on its side is near 0 and an
        // upright one at 1.
        float maxUp = -1;
        for (int i = 0; i < 150; i++)
        {
            t.Step();
            maxUp = MathF.Max(maxUp, t.UpDot);
        }
        Assert.True(maxUp < 0.3f, $"righted itself to up·Y = {maxUp:0.00}");
        Assert.True(dynamics.Overturned && dynamics.NeedsRecovery, $"overturned {dynamics.Overturned}, still for {dynamics.OverturnedSeconds:0.00} s");

        dynamics.Flip();
        float top = 0;
        // Ends with the flip or after 60 steps, 1.2 s. If Flip had not started anything, the loop
        // would not run, top would stay 0 and the height check would fail.
        for (int i = 0; i < 60 && dynamics.IsFlipping; i++)
        {
            t.Step();
            top = MathF.Max(top, t.Position.Y);
        }
        Assert.False(dynamics.IsFlipping, "the flip never ended");
        Assert.True(top > 1.2f, $"the flip lifted the car only to {top:0.00} m");
        t.Step(100);
        Assert.True(t.UpDot > 0.99f && t.Controller.Wheels.All(w => w.IsGrounded), $"after the flip up·Y = {t.UpDot:0.000}");
        Assert.False(dynamics.NeedsRecovery);
    }

    [Fact]
    public void OnItsRoofItStaysThereAndAsksForRecovery()
    {
        using var t = new TestTrack();
        var dynamics = t.Car.Get<CarDynamics>()!;
        // The car is turned 30 degrees as well as rolled over, so that the last check can tell
        // whether the flip keeps its heading.
        t.Body.Transform.SetPose(new Vector3(0, 1.8f, 0), MathX.FromEuler(0, 30, 180));
        t.Body.Velocity = Vector3.Zero;
        t.Step(150);
        Assert.True(t.UpDot < -0.9f, $"turned over by itself: up·Y = {t.UpDot:0.00}");
        Assert.True(dynamics.NeedsRecovery);
        dynamics.Flip();
        t.Step(150);
        Assert.True(t.UpDot > 0.99f, $"after the flip up·Y = {t.UpDot:0.000}");
        float heading = MathX.ToEuler(t.Body.Rotation).Y;
        Assert.True(MathF.Abs(MathX.Wrap180(heading - 30f)) < 5f, $"the flip turned the car to face {heading:0} degrees");
    }

    [Theory]
    [InlineData("pitch up", 1f, 0f)]
    [InlineData("pitch down", -1f, 0f)]
    [InlineData("roll right", 0f, 1f)]
    public void DriverPitchesAndRollsTheCarInTheAir(string how, float throttleLessBrake, float steer)
    {
        // Returns the degrees turned in 25 steps about the axis under test: roll if the case
        // steers, pitch otherwise. Running it without input too shows that the turn comes from the
        // driver and not from a drift of the body. Gravity is switched off only after the track
        // has settled, which does not matter as only rotation is read.
        float Turned(bool input)
        {
            using var t = new TestTrack(new Vector3(0, 40, 0), ground: false);
            t.Body.AffectedByGravity = false;
            // One signed number stands for both pedals: 1 gives full throttle, -1 full brake, and
            // the other pedal stays at 0.
            t.Drive(throttle: MathF.Max(throttleLessBrake, 0) * (input ? 1 : 0), brake: MathF.Max(-throttleLessBrake, 0) * (input ? 1 : 0), steer: input ? steer : 0);
            t.Step(25);
            Vector3 e = MathX.ToEuler(t.Body.Rotation);
            return steer != 0 ? MathX.Wrap180(e.Z) : MathX.Wrap180(e.X);
        }

        float with = Turned(true), without = Turned(false);
        // Nose up is a negative turn about the car's right (+X), a roll to the right negative about +Z.
        float expected = steer != 0 ? -steer : -throttleLessBrake;
        output.WriteLine($"{how}: {with:0.0} degrees with input, {without:0.0} without");
        Assert.True(MathF.Abs(without) < 1f, $"{how}: turned {without:0.0} degrees without input");
        // Expected is 1 or -1, so the product is the angle in the wanted direction: -12 degrees
        // for pitch up becomes 12 and passes, while +12 becomes -12 and fails.
        Assert.True(with * expected > 5f && MathF.Abs(with) < 45f, $"{how}: turned {with:0.0} degrees in half a second");
    }

    /// <summary>Rear slip angle in degrees, the mean of both rear tyres.</summary>
    static float RearSlipDegrees(TestTrack t)
    {
        float sum = 0;
        for (int i = 2; i < 4; i++)
        {
            t.Controller.Wheels[i].TryGetGround(out WheelGroundHit h);
            // Sideways slip is taken as the tangent of the slip angle, so 0.364 reads as 20
            // degrees. The sign is dropped, which makes slides to either side count alike.
            sum += MathF.Atan(MathF.Abs(h.SidewaysSlip)) * 180f / MathF.PI;
        }
        return sum / 2;
    }

    /// <summary>
    /// Starts a slide to the right with steering and a short handbrake pull, then steers and
    /// throttles from the measured slip angle. The first two seconds of control are left to settle;
    /// the last three must stay within bands of slip, speed and radius.
    /// </summary>
    [Fact]
    public void PowerSlideIsHeldOnThrottleAndCounterSteer()
    {
        using var t = new TestTrack(new Vector3(0, 0, -100));
        t.Body.Velocity = new Vector3(0, 0, 60 / 3.6f);
        t.Step(50);
        // Turn in and kick the tail out with the handbrake.
        for (int i = 0; i < 25; i++) { t.Drive(throttle: 0.6f, steer: 0.8f, handbrake: i < 8 ? 1 : 0); t.Step(); }
        var trace = new List<string>();
        var slips = new List<float>();
        var radii = new List<float>();
        var speeds = new List<float>();
        float lastCourse = float.NaN;
        for (int i = 0; i < 250; i++)
        {
            // The driver: front wheels pointed a little inside where the front axle travels (counter-steer),
            // throttle for the slip angle.
            Quaternion inv = Quaternion.Inverse(t.Body.Rotation);
            Vector3 front = Vector3.Transform(t.Body.VelocityAt(t.Controller.Wheels[0].Transform.Position), inv);
            // The forward part is kept at 0.5 m/s or more, so the angle stays within 90 degrees
            // either way even if the car stops or rolls backwards.
            float frontCourse = MathF.Atan2(front.X, MathF.Max(front.Z, 0.5f)) * 180f / MathF.PI;
            float slip = RearSlipDegrees(t);
            float kmh = t.Body.Velocity.Length() * 3.6f;
            // With the tail out in this right-hand slide the front axle travels to the left, so
            // frontCourse is negative. At -20 and a slip of 20 the wheels point to -14; at a slip
            // of 30 they go to -18, more counter-steer to catch the tail.
            float angle = frontCourse + SlideSteerIn + SlideSteerGain * (SlideTarget - slip);
            // Turns degrees into the -1 to 1 input by dividing by the full lock available on that
            // side, which includes the extra room for counter-steering.
            float steer = Math.Clamp(angle / (t.Controller.MaxSteerAngle + t.Controller.CounterSteerRoom(MathF.Sign(angle))), -1f, 1f);
            // Too much slip takes throttle away and too little speed adds some: a slip of 25 at 58
            // km/h gives 0.5 - 0.3 + 0.1 = 0.3.
            float throttle = Math.Clamp(SlideThrottle + SlideSlipGain * (SlideTarget - slip) + SlideSpeedGain * (60f - kmh), 0f, 1f);
            t.Drive(throttle: throttle, steer: steer);
            t.Step();
            Vector3 v = t.Body.Velocity;
            float course = MathF.Atan2(v.X, v.Z);
            // Turning rate of the path in radians per second. The wrap makes a course going from
            // 179 to -179 degrees count as 2 degrees and not -358. The first pass has no earlier
            // course and gives 0.
            float yaw = float.IsNaN(lastCourse) ? 0 : MathX.Wrap180((course - lastCourse) * 180f / MathF.PI) * MathF.PI / 180f / Time.FixedStep;
            lastCourse = course;
            trace.Add($"{i * 0.02f:0.00} slip={slip:0.0} kmh={kmh:0.0} steer={steer:0.00} thr={throttle:0.00} gear={t.Drivetrain.Gear} r={(MathF.Abs(yaw) > 1e-3f ? v.Length() / yaw : 0):0.0}");
            if (i >= 100)
            {
                slips.Add(slip);
                speeds.Add(kmh);
                // Radius is speed over turning rate: 16 m/s at 0.8 rad/s gives 20 m. The floor
                // avoids dividing by zero on a straight path.
                radii.Add(v.Length() / MathF.Max(MathF.Abs(yaw), 1e-3f));
            }
        }
        output.WriteLine(string.Join("\n", trace));
        Assert.True(slips.Min() >= 10f && slips.Max() <= 30f, $"rear slip angle from {slips.Min():0.0} to {slips.Max():0.0} degrees over 3 s");
        Assert.True(speeds.Min() > 50f && speeds.Max() < 70f, $"speed from {speeds.Min():0} to {speeds.Max():0} km/h");
        float mean = radii.Average();
        Assert.True(radii.Min() > mean * 0.75f && radii.Max() < mean * 1.25f, $"radius from {radii.Min():0.0} to {radii.Max():0.0} m");
    }

    /// <summary>
    /// The target and the steer-in are degrees, the steering gain is degrees per degree of slip
    /// error, and the two throttle gains are pedal travel per degree and per km/h. The slide test's
    /// bands depend on this set as a whole.
    /// </summary>
    const float SlideTarget = 20f, SlideSteerIn = 6f, SlideSteerGain = 0.4f, SlideThrottle = 0.5f, SlideSlipGain = 0.06f, SlideSpeedGain = 0.05f;

    [Theory]
    [InlineData(CarKind.Light)]
    [InlineData(CarKind.Heavy)]
    [InlineData(CarKind.Fast)]
    public void EveryKindOfCarTakesARampAndLandsOnItsWheels(CarKind kind)
    {
        JumpResult r = Jump(20f, 80f, kind: kind);
        output.WriteLine(r.ToString());
        Assert.True(r.LongestOffRamp <= 0.1f && !r.BodyStruckRamp && r.LeftShortOfLip <= 0.5f, $"{kind}: {r}");
        Assert.True(!r.BodyFirstOnLanding && r.MinUpAfterLanding > 0.7f && r.EndsOnWheels, $"{kind}: {r}");
    }

    [Theory]
    [InlineData(CarKind.Light, 4f, 9f)]
    [InlineData(CarKind.Heavy, 4f, 9f)]
    [InlineData(CarKind.Fast, 3f, 6f)]
    public void EveryKindOfCarPullsAwayBrakesAndTracksStraight(CarKind kind, float fastest, float slowest)
    {
        using var t = new TestTrack(new Vector3(0, 0, -1900), kind: kind);
        t.Drive(throttle: 1);
        int steps = t.StepUntil(() => t.Kmh >= 100, 15);
        // StepUntil gives -1 when 100 km/h is not reached, which the check on steps catches before
        // the time is judged.
        float seconds = steps * Time.FixedStep;
        Assert.True(steps > 0 && seconds >= fastest && seconds <= slowest, $"{kind}: 0-100 km/h in {seconds:0.00} s");
        Assert.True(MathF.Abs(t.Position.X) < 0.5f, $"{kind}: wandered {t.Position.X:0.00} m sideways");
        Vector3 start = t.Position;
        t.Drive(brake: 1);
        t.StepUntil(() => t.Kmh < 0.5f, 10);
        float distance = Vector3.Distance(t.Position, start);
        // From 27.8 m/s these distances mean an average braking of about 15.4 down to 6.4 m/s².
        Assert.True(distance is > 25f and <= 60f, $"{kind}: stopped from 100 km/h in {distance:0.0} m");
    }

    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(80f, 0.5f)]
    [InlineData(100f, 1f)]
    public void SteeringIntoABendOnThrottleRunsWideInsteadOfSpinning(float kmh, float steer)
    {
        using var t = new TestTrack();
        t.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        float slide = 0, sideways = 0;
        Vector3 last = t.Body.Velocity;
        for (int i = 0; i < 150; i++)
        {
            // Hold gives 0.3 of throttle per km/h missing, so a car scrubbing off more than 3.3
            // km/h is already at full throttle while it turns.
            t.Hold(kmh, steer: steer);
            t.Step();
            Vector3 v = t.Body.Velocity;
            slide = MathF.Max(slide, MathF.Abs(MathX.AngleAround(v, Vector3.Transform(Vector3.UnitZ, t.Body.Rotation), Vector3.UnitY)));
            // Acceleration across the path, averaged over the last second.
            if (i >= 100) sideways += Vector3.Cross(Vector3.Normalize(v), v - last).Length() / Time.FixedStep;
            last = v;
        }
        // Mean of the 50 samples in units of gravity: a sum of 490.5 m/s² gives 1.0 g.
        float lateral = sideways / 50 / 9.81f;
        Assert.True(slide < 20f, $"slid {slide:0.0} degrees at {kmh} km/h with steer {steer}");
        Assert.True(t.Kmh > kmh * 0.85f, $"slowed to {t.Kmh:0} km/h: spun or scrubbed away");
        Assert.True(lateral is > 0.8f and < 1.4f, $"cornered at {lateral:0.00} g");
    }
}
