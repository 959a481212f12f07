using System.Text;
using System.Text.Json;

namespace Stuntway.Engine.Tests.Data;

/// <summary>
/// Damaged copies of a good JSON file, from a fixed seed: cut short, a flipped byte, a value of
/// another kind, a null, invalid UTF-8 or a lone surrogate escape inside a text, nesting far too
/// deep, numbers out of every range. The same seed gives the same copies on every run.
/// </summary>
internal static class JsonMutations
{
    public const int PerFile = 300;

    static readonly string[] OtherKinds = ["\"text\"", "0", "-1", "1.5", "true", "false", "[]", "{}", "[1, \"a\", null]", "{\"x\": null}", "\"\""];
    static readonly string[] HugeNumbers = ["1e400", "-1e400", "1e-400", "99999999999999999999999999", "-99999999999999999999999999", "123456789012345678901234567890.5", "2147483648", "-2147483649"];
    static readonly string[] BadText = ["\\ud800", "\\udfff", "\\udc00x", "\\ud83d", "\\uD800\\uD800"];
    static readonly byte[][] BadUtf8 = [[0xFF], [0xC0, 0x80], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82]];

    /// <summary>The mutation kinds, in the order <see cref="Mutate"/> cycles through them.</summary>
    public static readonly string[] Kinds = ["truncate", "flip byte", "other kind", "null", "invalid UTF-8", "lone surrogate", "deep nesting", "huge number"];

    /// <summary><see cref="PerFile"/> damaged copies of the file, each with the name of its mutation kind.</summary>
    public static IEnumerable<(string Kind, byte[] Bytes)> Of(byte[] good, int seed)
    {
        var random = new Random(seed);
        List<(int Start, int Length, JsonTokenType Token)> values = Values(good);
        for (int i = 0; i < PerFile; i++)
        {
            int kind = i % Kinds.Length;
            yield return (Kinds[kind], Mutate(good, values, kind, random));
        }
    }

    static byte[] Mutate(byte[] good, List<(int Start, int Length, JsonTokenType Token)> values, int kind, Random random)
    {
        (int start, int length, JsonTokenType token) = values[random.Next(values.Count)];
        switch (kind)
        {
            case 0:
                return good[..random.Next(good.Length)];
            case 1:
            {
                byte[] copy = (byte[])good.Clone();
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
            case 2:
                return Replace(good, start, length, OtherKinds[random.Next(OtherKinds.Length)]);
            case 3:
                return Replace(good, start, length, "null");
            case 4:
            {
                // Inside a text (a value or a field name), else anywhere.
                int at = Inside(values, random, good.Length);
                return [.. good[..at], .. BadUtf8[random.Next(BadUtf8.Length)], .. good[at..]];
            }
            case 5:
            {
                int at = Inside(values, random, -1);
                if (at < 0) return Replace(good, start, length, "\"" + BadText[random.Next(BadText.Length)] + "\"");
                return [.. good[..at], .. Encoding.ASCII.GetBytes(BadText[random.Next(BadText.Length)]), .. good[at..]];
            }
            case 6:
            {
                int depth = random.Next(2) == 0 ? 65 + random.Next(40) : 2_000 + random.Next(20_000);
                string open = random.Next(2) == 0 ? "[" : "{\"a\":", close = open == "[" ? "]" : "}";
                var deep = new StringBuilder();
                for (int d = 0; d < depth; d++) deep.Append(open);
                deep.Append('1');
                for (int d = 0; d < depth; d++) deep.Append(close);
                return Replace(good, start, length, deep.ToString());
            }
            default:
            {
                var numbers = values.Where(v => v.Token == JsonTokenType.Number).ToList();
                (int s, int l, _) = numbers.Count > 0 ? numbers[random.Next(numbers.Count)] : (start, length, token);
                return Replace(good, s, l, HugeNumbers[random.Next(HugeNumbers.Length)]);
            }
        }
    }

    // A place just inside the quotes of a random text token, or the fallback when the file has none.
    static int Inside(List<(int Start, int Length, JsonTokenType Token)> values, Random random, int fallback)
    {
        var texts = values.Where(v => v.Token is JsonTokenType.String or JsonTokenType.PropertyName).ToList();
        if (texts.Count == 0) return fallback < 0 ? -1 : random.Next(fallback);
        (int start, int length, _) = texts[random.Next(texts.Count)];
        return start + 1 + random.Next(Math.Max(1, length - 1));
    }

    static byte[] Replace(byte[] good, int start, int length, string with) =>
        [.. good[..start], .. Encoding.UTF8.GetBytes(with), .. good[(start + length)..]];

    /// <summary>Every value and field name of the document with where its text lies.</summary>
    static List<(int Start, int Length, JsonTokenType Token)> Values(byte[] good)
    {
        var found = new List<(int, int, JsonTokenType)>();
        var reader = new Utf8JsonReader(good, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<int>();
        while (reader.Read())
        {
            int start = (int)reader.TokenStartIndex;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    open.Push(start);
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    int from = open.Pop();
                    found.Add((from, start + 1 - from, reader.TokenType == JsonTokenType.EndObject ? JsonTokenType.StartObject : JsonTokenType.StartArray));
                    break;
                case JsonTokenType.Comment:
                    break;
                default:
                    // Texts and names keep their quotes in the span; the reader's position is just past the token.
                    found.Add((start, (int)reader.BytesConsumed - start, reader.TokenType));
                    break;
            }
        }
        return found;
    }
}
