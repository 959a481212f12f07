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
        public readonly List<(float Time, Collider Other)> Hits = new();
        public float Now;
        protected internal override void OnContactBegan(Contact contact) => Hits.Add((Now, contact.Other));
    }

    /// <summary>A flat ramp rising along +Z from its foot at z = 0 on the track, 8 m up the slope to its lip.</summary>
    static BoxCollider Ramp(float degrees, float length = 8f)
    {
        const float thickness = 1f;
        float a = degrees * MathF.PI / 180f;
        Vector3 slope = new(0, MathF.Sin(a), MathF.Cos(a));
        Vector3 normal = new(0, MathF.Cos(a), -MathF.Sin(a));
        var ramp = new SceneObject("Ramp");
        ramp.Transform.SetPose(slope * (length / 2) - normal * (thickness / 2), MathX.FromEuler(-degrees, 0, 0));
        return ramp.Add<BoxCollider>(b => b.Size = new Vector3(8, thickness, length));
    }

    public record struct JumpResult(
        float FootKmh, float LongestOffRamp, bool BodyStruckRamp, float LeftShortOfLip, float LeaveSpeed,
        float LeaveVerticalSpeed, float Angle, bool BodyFirstOnLanding, float MinUpAfterLanding, bool EndsOnWheels, float Apex);

    static JumpResult Jump(float degrees, float kmh, ITestOutputHelper? trace = null)
    {
        const float length = 8f;
        using var t = new TestTrack(new Vector3(0, 0, -45));
        BoxCollider ramp = Ramp(degrees, length);
        var contacts = t.Car.Add<BodyContacts>();
        float a = degrees * MathF.PI / 180f;
        float lipZ = length * MathF.Cos(a);
        t.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        WheelCollider[] wheels = t.Controller.Wheels;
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
                bool between = !left && z > 0.4f && z < lipZ - 0.2f;
                off[i] = between && !onRamp ? off[i] + Time.FixedStep : 0f;
                longestOff = MathF.Max(longestOff, off[i]);
            }
            // The velocity as the centre of mass passes over the lip.
            if (lipVelocity == null && Vector3.Dot(t.Body.WorldCenterOfMass, slope) >= length) lipVelocity = t.Body.Velocity;
            if (anyOnRamp) lastOnRamp = step;
            else if (lastOnRamp >= 0 && !left)
            {
                // Within the step the last wheel lost the ramp it moved from on the ramp to here: short of the
                // lip only if here is short of it.
                left = true;
                leftAt = t.Seconds;
                leftShort = MathF.Max(0f, length - wheels.Max(w => Vector3.Dot(w.Transform.Position, slope)));
            }
            if (left && !landed)
            {
                apex = MathF.Max(apex, t.Position.Y);
                bool wheelDown = wheels.Any(w => w.IsGrounded);
                bool bodyDown = contacts.Hits.Any(h => h.Other != ramp && h.Time >= leftAt);
                if (wheelDown || bodyDown)
                {
                    landed = true;
                    bodyFirst = bodyDown && !wheelDown;
                }
            }
            if (landed) minUp = MathF.Min(minUp, t.UpDot);
            trace?.WriteLine($"{t.Seconds:0.00} z={t.Position.Z:0.00} y={t.Position.Y:0.00} vy={t.Body.Velocity.Y:0.00} pitch={MathX.ToEuler(t.Body.Rotation).X:0.0} " +
                string.Join(" ", wheels.Select(w => w.IsGrounded ? (w.TryGetGround(out var h) && h.Collider == ramp ? "R" : "G") + w.Compression.ToString("0.00") + "/" + (h.Force / 1000).ToString("0.0") : "-")) + $" w={t.Body.AngularVelocity.X:0.00}");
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
        float expected = r.LeaveSpeed * MathF.Sin(r.Angle);
        Assert.True(MathF.Abs(r.LeaveVerticalSpeed - expected) <= 0.15f * expected,
            $"left at {r.LeaveVerticalSpeed:0.00} m/s upwards; {r.LeaveSpeed:0.0} m/s along a {degrees} degree ramp gives {expected:0.00}");
        Assert.False(r.BodyFirstOnLanding, "landed on its body");
        Assert.True(r.MinUpAfterLanding > 0.7f && r.EndsOnWheels, $"after landing up·Y fell to {r.MinUpAfterLanding:0.00}; ends on its wheels: {r.EndsOnWheels}");
    }
}
