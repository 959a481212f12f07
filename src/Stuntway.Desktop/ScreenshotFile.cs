using Raylib_cs;
using Stuntway.Engine.Core;

namespace Stuntway.Desktop;

/// <summary>Screenshots: the path checked before the first frame, then the picture saved as a PNG.</summary>
internal static class ScreenshotFile
{
    /// <summary>Why a screenshot cannot be written to <paramref name="path"/>, or null when it can (its folder is made).</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path} is not a file name ({e.Message})";
        }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase)) return $"{path} must end in .png (screenshots are PNG files)";
        if (Directory.Exists(full)) return $"{path} is a folder";
        bool existed = File.Exists(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot write {full}: {e.Message}";
        }
        return null;
    }

    /// <summary>Saves the picture drawn so far; false (and a log line) when it could not be written.</summary>
    public static bool Save(string path)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot saved to " + full);
        else Log.Error("could not save the screenshot to " + full);
        return ok;
    }
}
