/*
 * Pins down how the desktop program reads its command line. Parse must return either filled
 * options and no error, or no options and a reason; Main must turn a refusal into usage text and
 * exit code 2.
 */
namespace Stuntway.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        (Options? o, string? error) = CommandLine.Parse(
        [
            "--data-dir", "/tmp/d", "--scene", "TestCityBlock", "--frames", "120", "--screenshot", "a.png",
            "--frame-time", "0.0166", "--input-script", "s.txt", "--resolution", "800x600", "--fullscreen", "--mute",
            "--quality", "Ultra", "--hide-fps",
        ]);
        Assert.Null(error);
        // Comparing the whole value also catches an option that changes a setting it should leave
        // alone.
        Assert.Equal(new Options
        {
            DataDir = "/tmp/d", Scene = "TestCityBlock", Frames = 120, Screenshot = "a.png", FrameTime = 0.0166f,
            InputScript = "s.txt", Width = 800, Height = 600, Fullscreen = true, Mute = true,
            Quality = Stuntway.Engine.Rendering.QualityPreset.Ultra, HideFrameRate = true,
        }, o);
    }

    [Fact]
    public void NoOptionsMeansAWindowOf1280By720()
    {
        (Options? o, _) = CommandLine.Parse([]);
        Assert.Equal((1280, 720, false), (o!.Width, o.Height, o.Fullscreen));
    }

    /// <summary>
    /// Covers unknown names, missing values and values out of range. A following option does not
    /// count as a value, as in --scene --mute, and a quality must be given by name, so 1 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frame-time", "-1")]
    [InlineData("--frame-time", "NaN")]
    [InlineData("--resolution", "1280")]
    [InlineData("--resolution", "0x0")]
    [InlineData("--resolution", "1280x-720")]
    [InlineData("--scene", "--mute")]
    [InlineData("--data-dir")]
    [InlineData("--quality")]
    [InlineData("--quality", "1")]
    [InlineData("--quality", "best")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        (Options? o, string? error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void AnUnknownOptionPrintsTheUsageAndExitsWith2()
    {
        // Console.Error belongs to the whole process, so the finally puts it back even if the
        // assertion fails.
        TextWriter oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(["--no-such-option"]));
        }
        finally { Console.SetError(oldErr); }
        Assert.Contains("unknown option --no-such-option", err.ToString());
        Assert.Contains("usage: Stuntway", err.ToString());
    }
}
