/*
 * Checks the static helpers of Operations for log text, shuffling, camera-relative input,
 * ballistic prediction and signed random draws. xUnit builds a new instance for each test, so the
 * constructor seeds Rand with the same value before every one.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.Core;

public class OperationsTests
{
    public OperationsTests() => Rand.Seed(7);

    [Fact]
    public void DebugMessageWrapsTheTextInItsColour()
    {
        var lines = new List<string>();
        void Listen(LogLevel _, string m) => lines.Add(m);
        // Log.Message is shared by the whole process, so the handler is removed in a finally
        // block; left attached, it would go on collecting lines from later tests.
        Log.Message += Listen;
        try { Operations.DebugMessage("hello", new Stuntway.Engine.Rendering.Color(1, 0, 0, 1)); }
        finally { Log.Message -= Listen; }
        // The colour is written as RGBA with two hex digits per channel: (1, 0, 0, 1) becomes
        // FF0000FF.
        Assert.StartsWith("<color=#FF0000FF>hello \n Time = ", lines.Single());
        Assert.EndsWith(" </color>", lines.Single());
    }

    [Fact]
    public void ShuffleKeepsEveryElement()
    {
        List<int> list = Enumerable.Range(0, 20).ToList();
        List<int> shuffled = Operations.RamdomizeList(list);
        Assert.Equal(list, shuffled.Order());
        Assert.NotEqual(list, shuffled);
        // The list passed in must keep its order, so the shuffled result has to be a separate
        // list.
        Assert.Equal(Enumerable.Range(0, 20).ToList(), list);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void InputIsTurnedByTheCameraYaw(float yaw)
    {
        Vector3 forward = Operations.InputDirByCameraRotationY(new Vector2(0, 1), MathX.FromEuler(0, yaw, 0));
        Vector3 expected = Vector3.Transform(MathX.Forward, MathX.FromEuler(0, yaw, 0));
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"{forward} vs {expected}");
    }

    [Fact]
    public void TrajectoryFollowsGravity()
    {
        Vector3 p = Operations.TrajectoryPredictionAtTime(Vector3.Zero, new Vector3(1, 0, 0), 2);
        Assert.Equal(2f, p.X, 4);
        // Starting at rest vertically, y = -9.81 * 2 * 2 / 2 = -19.62, while x moves evenly to 1 *
        // 2 = 2.
        Assert.Equal(-19.62f, p.Y, 3);
    }

    [Fact]
    public void DoubleSymbolDrawStaysInRangeAndTakesBothSigns()
    {
        float[] draws = Enumerable.Range(0, 200).Select(_ => Operations.RandomRangeDoubleSymbol(1, 2)).ToArray();
        Assert.All(draws, d => Assert.InRange(MathF.Abs(d), 1f, 2f));
        Assert.Contains(draws, d => d < 0);
        Assert.Contains(draws, d => d > 0);
    }
}
