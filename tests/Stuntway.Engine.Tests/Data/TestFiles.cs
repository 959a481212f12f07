/*
 * Provides the two disposable helpers the tests lean on: a private folder on disk and a recorder
 * for log messages. Both are meant for using declarations, because LogCapture changes static
 * logging state that only Dispose restores.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Data;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stuntway-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        string file = File(name);
        // Creates parent folders first, so a nested name such as "assets/car.json" works in an
        // empty folder.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Lists files directly in the folder, without subfolders, in ordinal order so that exact
    /// comparisons are stable.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed; other kinds of
        // exception still surface.
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

/// <summary>Collects what is logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly bool _console;

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Message += OnMessage;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// The query is lazy, so each enumeration also sees lines logged since the last one.
    /// </summary>
    public IEnumerable<string> Problems => Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    void OnMessage(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        // The static event would otherwise keep this object alive and recording.
        Log.Message -= OnMessage;
        Log.ToConsole = _console;
    }
}
