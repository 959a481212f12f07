/*
 * Checks MathX on inputs that invite division by zero: smoothing with no elapsed time, and
 * rotation from or to a zero-length direction. The calls need no world, so the class does not
 * derive from WorldTest.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class MathXTests
{
    [Theory]
    [InlineData(5f, 5f, 0f)]   // at rest while the game is paused
    [InlineData(2f, 5f, 0f)]
    [InlineData(5f, 5f, 0.02f)]
    public void DampStaysFiniteWhenNoTimePasses(float current, float target, float dt)
    {
        float velocity = 0;
        float v = MathX.Damp(current, target, ref velocity, 0.3f, dt);
        Assert.True(float.IsFinite(v) && float.IsFinite(velocity), $"{v}, {velocity}");
        // Velocity carries over from the first call, so a NaN there would spoil the steps that
        // follow. The 200 steps cover 4 s, enough to settle on the target.
        for (int i = 0; i < 200; i++) v = MathX.Damp(v, target, ref velocity, 0.3f, 0.02f);
        Assert.Equal(target, v, 0.01f);
    }

    public static TheoryData<Vector3, Vector3> Degenerate => new()
    {
        { Vector3.Zero, new Vector3(0, 0, 1) },
        { new Vector3(1, 0, 0), Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
    };

    /// <summary>
    /// Normalizing a zero vector gives NaN, so identity is the expected answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Degenerate))]
    public void RotationBetweenANullDirectionIsNoTurn(Vector3 from, Vector3 to)
    {
        Assert.Equal(Quaternion.Identity, MathX.RotationBetween(from, to));
    }
}
