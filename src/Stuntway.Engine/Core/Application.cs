using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Stuntway.Engine.Core;

/// <summary>Process-wide facts and requests: version, data folder, language, quitting, links.</summary>
public static class Application
{
    [ProcessWide("chosen by the host (--data-dir) before the game starts")]
    static string? s_dataFolder;

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>Frames per second the host aims for; -1 leaves it to vertical sync.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    public static bool IsQuitRequested { get; private set; }
    public static bool IsPaused { get; private set; }

    /// <summary>Raised once when a quit is requested; the host ends the loop after the frame.</summary>
    public static event Action? QuitRequested;

    /// <summary>The user's data folder: STUNTWAY_DATA_DIR, else $XDG_DATA_HOME/stuntway, else ~/.local/share/stuntway.</summary>
    public static string DataFolder
    {
        get
        {
            if (s_dataFolder != null) return s_dataFolder;
            string? dir = Environment.GetEnvironmentVariable("STUNTWAY_DATA_DIR");
            if (string.IsNullOrWhiteSpace(dir))
            {
                string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                dir = !string.IsNullOrWhiteSpace(xdg) ? Path.Combine(xdg, "stuntway") : Path.Combine(home, ".local", "share", "stuntway");
            }
            s_dataFolder = Path.GetFullPath(dir);
            return s_dataFolder;
        }
    }

    /// <summary>Points the data folder elsewhere (--data-dir, tests). Creates it.</summary>
    public static void SetDataFolder(string path)
    {
        s_dataFolder = Path.GetFullPath(path);
        Directory.CreateDirectory(s_dataFolder);
    }

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        try { QuitRequested?.Invoke(); }
        catch (Exception e) { Log.Error("a quit listener failed: " + e); }
    }

    /// <summary>Clears the quit request; for hosts that run the loop again in one process (tests).</summary>
    static void ResetStatics()
    {
        IsQuitRequested = false;
        IsPaused = false;
        TargetFrameRate = DefaultTargetFrameRate;
        QuitRequested = null;
    }

    const int DefaultTargetFrameRate = -1;

    /// <summary>Called by the host when the window loses or regains focus.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.NotifyPause(paused);
    }

    /// <summary>The language of the user's culture, as a language name ("English", "ChineseSimplified", …).</summary>
    public static string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public static string LanguageOf(CultureInfo culture)
    {
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => "English",
            "ru" => "Russian",
            "uk" => "Ukrainian",
            "be" => "Belarusian",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            "it" => "Italian",
            "pt" => "Portuguese",
            "ja" => "Japanese",
            "ko" => "Korean",
            "tr" => "Turkish",
            "pl" => "Polish",
            "nl" => "Dutch",
            "ar" => "Arabic",
            "cs" => "Czech",
            "sv" => "Swedish",
            "fi" => "Finnish",
            "da" => "Danish",
            "no" or "nb" or "nn" => "Norwegian",
            "el" => "Greek",
            "he" => "Hebrew",
            "hu" => "Hungarian",
            "id" => "Indonesian",
            "ro" => "Romanian",
            "sk" => "Slovak",
            "th" => "Thai",
            "vi" => "Vietnamese",
            "bg" => "Bulgarian",
            "ca" => "Catalan",
            "et" => "Estonian",
            "lv" => "Latvian",
            "lt" => "Lithuanian",
            "is" => "Icelandic",
            "af" => "Afrikaans",
            "eu" => "Basque",
            "sr" => "SerboCroatian",
            "fo" => "Faroese",
            _ => "Unknown",
        };
    }

    /// <summary>Starts the desktop's handler for a link; replaced in tests.</summary>
    [field: ProcessWide("the host's way to open links; tests put their own back")]
    public static Func<string, bool> LinkOpener { get; set; } = OpenWithDesktop;

    /// <summary>Opens an http, https or mailto link; anything else is refused with a log line.</summary>
    public static bool OpenLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning("refused to open link \"" + url + "\": only http, https and mailto links are opened");
            return false;
        }
        return LinkOpener(uri.AbsoluteUri);
    }

    static bool OpenWithDesktop(string url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("cannot open link " + url + ": " + e.Message);
            return false;
        }
    }
}
