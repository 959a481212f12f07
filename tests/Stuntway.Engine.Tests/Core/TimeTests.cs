/*
 * Checks how real frame time becomes scaled time and 0.02 s fixed steps. The tests run frames of a
 * known length and compare step counts or the values of Time; the absolute ones rely on the clock
 * starting at zero in each test.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class TimeTests : WorldTest
{
    /// <summary>
    /// Expected steps are scale times one second over 0.02 s, so a scale of 0.5 gives 25. The match
    /// is exact, so summing many small frame times must not lose a step. OnFrame still runs each
    /// frame at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0f, 60, 0)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(1f, 30, 50)]
    [InlineData(1f, 144, 50)]
    [InlineData(2f, 60, 100)]
    public void FixedStepsPerSimulatedSecond(float scale, int fps, int expected)
    {
        Counter c = new SceneObject("c").Add<Counter>();
        Time.Scale = scale;
        Frames(fps, 1f / fps);
        Assert.Equal(expected, c.FixedSteps);
        Assert.Equal(fps, c.Frames);
    }

    [Fact]
    public void ALongStallSimulatesAtMostAQuarterSecond()
    {
        Counter c = new SceneObject("c").Add<Counter>();
        GameLoop.RunFrame(3f);
        Assert.Equal(12, c.FixedSteps); // 0.25 s / 0.02 s, rounded down
    }

    [Fact]
    public void ScaledAndRealTimeAdvanceApart()
    {
        Time.Scale = 0.5f;
        Frames(60);
        Assert.Equal(0.5, Time.SinceStart, 4);
        Assert.Equal(1.0, Time.RealSinceStart, 4);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1f / 60f * 0.5f, Time.Delta, 5);
        Assert.Equal(1f / 60f, Time.UnscaledDelta, 5);
    }

    [Fact]
    public void DeltaIsTheFixedStepInsideFixedSteps()
    {
        var o = new SceneObject("o").Add<DeltaReader>();
        // Ten frames are 0.167 s and hold 8 fixed steps, so both lists get entries; Assert.All
        // would also pass on an empty list.
        Frames(10);
        Assert.All(o.Fixed, d => Assert.Equal(Time.FixedStep, d));
        Assert.All(o.Frame, d => Assert.Equal(1f / 60f, d, 5));
    }

    sealed class DeltaReader : Component
    {
        public List<float> Fixed = new(), Frame = new();
        protected internal override void OnFixedStep() => Fixed.Add(Time.Delta);
        protected internal override void OnFrame() => Frame.Add(Time.Delta);
    }
}
