using System.Globalization;
using System.Text;
using System.Text.Json;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>Where analytics events go. Delivery is fire-and-forget: a sink never throws to the game.</summary>
public interface IAnalyticsSink
{
    void Deliver(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    /// <summary>Sends whatever the sink holds back.</summary>
    void Flush();
}

/// <summary>
/// One JSON object per line in a file of the data folder: "name" first, then the parameters in
/// the order they were given. Each event is appended at once, so a crash loses nothing sent before it.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string DefaultFileName = "analytics.jsonl";

    readonly string? _path;
    bool _warned;

    /// <param name="path">The file; analytics.jsonl in the data folder at the time of each event when null.</param>
    public JsonLinesAnalyticsSink(string? path = null) => _path = path;

    public string FilePath => _path ?? Path.Combine(Application.DataFolder, DefaultFileName);

    public void Deliver(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        string line = Format(name, parameters);
        string path = FilePath;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_warned) return;
            _warned = true;
            Log.Warning($"analytics: cannot write {path} ({e.Message}); events are not kept");
        }
    }

    public void Flush() { }

    /// <summary>The event as one line of JSON.</summary>
    public static string Format(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            foreach ((string key, object? value) in parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            // JSON has no NaN or infinity: those go as their text.
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case float f: writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case string s: writer.WriteStringValue(s); break;
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>Events as log lines: "event: " + name, then a line per parameter with its name and value.</summary>
public sealed class LogAnalyticsSink : IAnalyticsSink
{
    public void Deliver(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Log.Info(Format(name, parameters));

    public void Flush() { }

    public static string Format(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var text = new StringBuilder("event: ").Append(name);
        foreach ((string key, object? value) in parameters)
            text.Append('\n').Append(key).Append(' ').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
