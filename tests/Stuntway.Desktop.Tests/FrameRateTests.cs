namespace Stuntway.Desktop.Tests;

public sealed class FrameRateTests
{
    [Theory]
    // A steady 12 ms frame reads 83 fps from the very first frame, not a start-up spike or 0.
    [InlineData(new[] { 0.012 }, 83.3)]
    [InlineData(new[] { 0.012, 0.012, 0.012 }, 83.3)]
    // A slow first second drops out once a second of faster frames has followed.
    [InlineData(new[] { 0.5, 0.5, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1, 0.1 }, 10)]
    // A single frame longer than the window still counts: it is all there is.
    [InlineData(new[] { 0.01, 2.0 }, 0.5)]
    // Times that are not times are left out.
    [InlineData(new[] { 0.02, 0.0, -1.0, double.NaN }, 50)]
    public void TheFigureIsTheAverageOfTheLastSecond(double[] frames, double expected)
    {
        var rate = new FrameRate();
        foreach (double f in frames) rate.Add(f);
        Assert.Equal(expected, rate.PerSecond, 1);
    }

    [Fact]
    public void ThousandsOfFramesASecondDoNotOverflowTheHistory()
    {
        var rate = new FrameRate();
        for (int i = 0; i < 5000; i++) rate.Add(0.0002);
        Assert.InRange(rate.PerSecond, 4999, 5001);
        Assert.Equal(0, new FrameRate().PerSecond);
    }
}
