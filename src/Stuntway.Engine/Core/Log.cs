using System.Globalization;
using System.Text;

namespace Stuntway.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's diagnostic log: the console, an optional file in the data folder, and listeners
/// (tests read what was logged). Never throws to the caller.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    [ProcessWide("the host's log")]
    static StreamWriter? s_file;

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    [ProcessWide("log captures of the host and of tests; each removes its own")]
    public static event Action<LogLevel, string>? Message;

    [field: ProcessWide("the host's log")]
    public static bool ToConsole { get; set; } = true;

    /// <summary>Path of the log file, or null while logging only to the console.</summary>
    [field: ProcessWide("the host's log")]
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            if (s_file != null)
            {
                try
                {
                    s_file.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                    s_file.WriteLine(line);
                }
                catch (IOException) { }
            }
        }
        try { Message?.Invoke(level, message); }
        catch (Exception e) when (e is not OutOfMemoryException) { Console.Error.WriteLine("[error] log listener failed: " + e.Message); }
    }

    /// <summary>Starts writing to stuntway.log in the folder; the previous run's log is kept as stuntway.prev.log.</summary>
    public static bool OpenFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "stuntway.log");
            if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "stuntway.prev.log"), true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            lock (Gate)
            {
                s_file?.Dispose();
                s_file = writer;
                FilePath = path;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning("cannot write the log file in " + folder + ": " + e.Message);
            return false;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
            FilePath = null;
        }
    }
}
