namespace Stuntway.Engine.Core;

/// <summary>
/// The window the game asks for: the settings set a size or full screen here, and the desktop host
/// applies the request at the start of its next frame (a headless run ignores it).
/// </summary>
public static class Display
{
    static (int Width, int Height, bool Fullscreen)? s_request;

    /// <summary>Whether the window fills the screen now (the host keeps it current).</summary>
    public static bool IsFullscreen { get; set; }

    public static void Request(int width, int height, bool fullscreen) =>
        s_request = (Math.Clamp(width, 640, 7680), Math.Clamp(height, 360, 4320), fullscreen);

    /// <summary>The request not yet applied, taken once.</summary>
    public static bool TakeRequest(out int width, out int height, out bool fullscreen)
    {
        (width, height, fullscreen) = s_request ?? (0, 0, false);
        bool had = s_request != null;
        s_request = null;
        return had;
    }

    static void ResetStatics()
    {
        s_request = null;
        IsFullscreen = false;
    }
}
