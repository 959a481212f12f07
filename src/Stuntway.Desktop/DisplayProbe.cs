using System.Runtime.InteropServices;

namespace Stuntway.Desktop;

/// <summary>
/// Checks that a window can be opened before the window library is touched: without a display it
/// would go on and crash in native code.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers, otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(x))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no display: only Wayland is available and the window needs an X server (set DISPLAY, e.g. through XWayland)";
        }
        try
        {
            IntPtr d = XOpenDisplay(x);
            if (d == IntPtr.Zero) return $"no display: the X server at {x} does not answer";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
