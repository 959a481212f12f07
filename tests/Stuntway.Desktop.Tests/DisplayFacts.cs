namespace Stuntway.Desktop.Tests;

/// <summary>Whether a window can be asked for: an X display or a Wayland one.</summary>
internal static class Display
{
    public static bool Present =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string Missing = "no display and no virtual display (run ./test.sh with xvfb-run installed)";
}

/// <summary>A test that opens a window: reported as skipped, not passed, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Present) Skip = Display.Missing;
    }
}

/// <summary>A table of window tests: skipped without a display, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Present) Skip = Display.Missing;
    }
}
