using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Stuntway.Engine.Data;

/// <summary>
/// The one way the game reads a JSON file: bytes (a leading byte-order mark allowed), a size and
/// nesting cap, every string checked for valid UTF-8 and for escapes that make no text (a lone
/// surrogate), then parsing or binding. Every failure comes back as a problem text that names the
/// line and field where they are known; nothing here throws for what a file holds.
/// </summary>
public static class JsonFile
{
    /// <summary>No game file comes near this; a bigger one is refused before it is read.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>Deepest nesting of objects and lists accepted.</summary>
    public const int MaxDepth = 64;

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>The file's bytes, or null with the problem ("not found", "cannot be read: …", "is too large …").</summary>
    public static byte[]? ReadBytes(string path, out string? problem)
    {
        try
        {
            using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            if (length > MaxBytes)
            {
                problem = $"is too large ({length.ToString(CultureInfo.InvariantCulture)} bytes, at most {MaxBytes.ToString(CultureInfo.InvariantCulture)})";
                return null;
            }
            byte[] bytes = new byte[length];
            int read = 0;
            problem = null;
            while (read < bytes.Length)
            {
                int n = RandomAccess.Read(file, bytes.AsSpan(read), read);
                if (n == 0) return bytes[..read]; // cut short while being read
                read += n;
            }
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "not found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Null when the bytes are one well-formed JSON value whose strings are all valid text; else
    /// what is wrong: "is malformed at line N, field F: …" or "has invalid text at line N, field F: …".
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> json) => Problem(json, out _);

    /// <summary>As <see cref="Problem(ReadOnlySpan{byte})"/>, also giving the line of the fault (from 1).</summary>
    public static string? Problem(ReadOnlySpan<byte> json, out int line)
    {
        line = 0;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json, ReaderOptions);
        // One entry per open object or list: the property name in it, or the index of the item.
        var path = new List<(bool Array, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    if (!TextOf(ref reader, out string? name))
                    {
                        line = Line(json, reader.TokenStartIndex);
                        return $"has invalid text at line {line}, in a field name under {FieldPath(path)}: bad UTF-8 or a lone surrogate";
                    }
                    path[^1] = (false, 0, name);
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                if (path.Count > 0 && path[^1].Array) path[^1] = (true, path[^1].Index + 1, null);
                if (token == JsonTokenType.StartObject) path.Add((false, 0, null));
                else if (token == JsonTokenType.StartArray) path.Add((true, -1, null));
                else if (token == JsonTokenType.String && !IsText(ref reader))
                {
                    line = Line(json, reader.TokenStartIndex);
                    return $"has invalid text at line {line}, field {FieldPath(path)}: bad UTF-8 or a lone surrogate";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            line = (int)(e.LineNumber ?? 0) + 1;
            return $"is malformed at line {line}, field {FieldPath(path)}: {Short(e)}";
        }
    }

    /// <summary>The parsed document, or null with the problem; the caller disposes the document.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> json, out string? problem) => Parse(json, out problem, out _);

    /// <summary>As <see cref="Parse(ReadOnlyMemory{byte}, out string?)"/>, also giving the line of the fault (from 1, 0 when none).</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> json, out string? problem, out int line)
    {
        json = WithoutBom(json);
        line = 0;
        problem = PlainText(json.Span) ? null : Problem(json.Span, out line);
        if (problem != null) return null;
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The walk over the tokens names the field; the parser only the line.
            problem = Problem(json.Span, out line);
            if (problem == null)
            {
                line = (int)(e.LineNumber ?? 0) + 1;
                problem = $"is malformed at line {line}: {Short(e)}";
            }
            return null;
        }
    }

    /// <summary>Text already in memory (a lone surrogate in it becomes a replacement character, as any file reading does).</summary>
    public static JsonDocument? Parse(string text, out string? problem, out int line) => Parse(Encoding.UTF8.GetBytes(text), out problem, out line);

    /// <summary>The file parsed, or null with the problem.</summary>
    public static JsonDocument? ReadDocument(string path, out string? problem)
    {
        byte[]? bytes = ReadBytes(path, out problem);
        return bytes == null ? null : Parse(bytes, out problem);
    }

    /// <summary>
    /// The bytes bound to a <typeparamref name="T"/>, or null with the problem. List entries that
    /// are null are dropped and fields left null get their defaults; each such repair is added to
    /// <paramref name="repairs"/>.
    /// </summary>
    public static T? Bind<T>(ReadOnlyMemory<byte> json, JsonSerializerOptions options, List<string> repairs, out string? problem) where T : class
    {
        json = WithoutBom(json);
        problem = PlainText(json.Span) ? null : Problem(json.Span);
        if (problem != null) return null;
        // A broken file and a file of another shape get different messages. Only a null in the
        // file leaves a null in what it binds to, so a file without one needs no walk for them.
        return Bound(() => JsonSerializer.Deserialize<T>(json.Span, options),
            e => Problem(json.Span) ?? $"is not a {typeof(T).Name}: field {FieldOf(e)} at line {(e.LineNumber ?? 0) + 1} has the wrong kind of value",
            json.Span.IndexOf("null"u8) >= 0 ? repairs : null, out problem);
    }

    /// <summary>One element of a document bound to a <typeparamref name="T"/> (a section of a file), or null with the problem.</summary>
    public static T? Bind<T>(JsonElement element, JsonSerializerOptions options, List<string> repairs, out string? problem) where T : class =>
        Bound(() => element.Deserialize<T>(options), e => $"is not a {typeof(T).Name}: field {FieldOf(e)} has the wrong kind of value", repairs, out problem);

    static T? Bound<T>(Func<T?> deserialize, Func<JsonException, string> wrongKind, List<string>? repairs, out string? problem) where T : class
    {
        T? value;
        try
        {
            value = deserialize();
        }
        catch (JsonException e)
        {
            problem = wrongKind(e);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"cannot be read as {typeof(T).Name}: {OneLine(e.Message)}";
            return null;
        }
        if (value == null)
        {
            problem = $"is empty (null) where {typeof(T).Name} is expected";
            return null;
        }
        problem = null;
        if (repairs != null) NullRepair.Repair(value, repairs);
        return value;
    }

    static string FieldOf(JsonException e) => string.IsNullOrEmpty(e.Path) ? "$" : e.Path;

    /// <summary>
    /// Moves a file that cannot be read out of the way, beside it as NAME.damaged-STAMP.EXT (with a
    /// number when that is taken). Gives the new path, or null with the reason it stays.
    /// </summary>
    public static string? SetAside(string path, out string? failure)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);
        string target = Path.Combine(folder, $"{baseName}.damaged-{stamp}{extension}");
        try
        {
            for (int n = 2; File.Exists(target); n++)
                target = Path.Combine(folder, $"{baseName}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
            File.Move(path, target);
            failure = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// True when all of it is UTF-8 and no escape names half a surrogate pair: then only the
    /// parser's own checks (syntax, depth) remain, and the slower walk over every text is skipped.
    /// </summary>
    static bool PlainText(ReadOnlySpan<byte> json)
    {
        if (!Utf8.IsValid(json)) return false;
        for (int at = json.IndexOf("\\u"u8); at >= 0;)
        {
            ReadOnlySpan<byte> hex = json[(at + 2)..];
            if (hex.Length >= 2 && (hex[0] | 0x20) == 'd' && (hex[1] is (byte)'8' or (byte)'9' || (hex[1] | 0x20) is >= (byte)'a' and <= (byte)'f')) return false;
            int next = hex.IndexOf("\\u"u8);
            at = next < 0 ? -1 : at + 2 + next;
        }
        return true;
    }

    /// <summary>The problem as one line: the reader's messages can carry line breaks from the file.</summary>
    public static string OneLine(string text) => text.ReplaceLineEndings(" ");

    // A string token's text, when it is valid; unescaped tokens are checked without building the string.
    static bool TextOf(ref Utf8JsonReader reader, out string? text)
    {
        text = null;
        if (!reader.ValueIsEscaped && !Utf8.IsValid(reader.ValueSpan)) return false;
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static bool IsText(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped) return Utf8.IsValid(reader.ValueSpan);
        try
        {
            _ = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // The reader tells the line only in its errors; count the breaks up to the token.
    static int Line(ReadOnlySpan<byte> json, long tokenStart) => json[..(int)tokenStart].Count((byte)'\n') + 1;

    static string FieldPath(List<(bool Array, int Index, string? Name)> path)
    {
        var field = new StringBuilder("$");
        foreach ((bool array, int index, string? name) in path)
        {
            if (array && index >= 0) field.Append('[').Append(index).Append(']');
            else if (!array && name != null) field.Append('.').Append(name);
        }
        return field.ToString();
    }

    // The reader's message repeats path and position after a '.'; the problem already has them.
    static string Short(JsonException e)
    {
        int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return OneLine(cut > 0 ? e.Message[..cut] : e.Message);
    }
}
