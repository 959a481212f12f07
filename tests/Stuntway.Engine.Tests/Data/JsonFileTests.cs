/*
 * Tests JsonFile, which parses strictly, caps size and depth and sets damaged files aside, and the
 * asset loading in Resources, which reports bad files and repairs nulls. xUnit builds a new
 * instance for each test, so each gets its own temporary content folder and log capture. The
 * constructor points the static Resources.ContentRoot at that folder, and Dispose restores it
 * before the folder is deleted.
 */
using System.Text;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Tests.Data;

public sealed class JsonFileTests : IDisposable
{
    /// <summary>
    /// Has one field for each way a null is treated: a text with a default, a text that may be
    /// null, a list and an array of objects, a list of texts, and a nested object.
    /// </summary>
    public sealed class Catalogue
    {
        public string Title = "untitled";
        public string? Note;
        public List<Entry> Entries = new();
        public Entry[] Spare = [];
        public List<string> Cells = new();
        public Entry Main = new();
    }

    /// <summary>
    /// Contains itself, so the null handling is also tested below the first level.
    /// </summary>
    public sealed class Entry
    {
        public string Name = "";
        public List<Entry> Children = new();
    }

    readonly TempFolder _content = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the root from before
    /// the test changed it.
    /// </summary>
    readonly string _previousRoot = Resources.ContentRoot;
    readonly LogCapture _log = new();

    public JsonFileTests() => Resources.ContentRoot = _content.Path;

    public void Dispose()
    {
        Resources.ContentRoot = _previousRoot;
        _log.Dispose();
        _content.Dispose();
    }

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public static TheoryData<string, byte[], string[]> BadText => new()
    {
        // case, file bytes, what the problem must name
        { "byte that is not UTF-8 in a text", [.. Bytes("{\"a\": {\n \"b\": \""), 0xFF, .. Bytes("\"}}")], ["invalid text", "line 2", "$.a.b"] },
        { "overlong form", [.. Bytes("[\"x\", \""), 0xC0, 0x80, .. Bytes("\"]")], ["invalid text", "$[1]"] },
        { "encoded surrogate", [.. Bytes("{\"k\": \""), 0xED, 0xA0, 0x80, .. Bytes("\"}")], ["invalid text", "$.k"] },
        { "bad byte in a field name", [.. Bytes("{\"ok\": 1,\n\n \"b"), 0xFE, .. Bytes("\": 2}")], ["invalid text", "line 3", "field name"] },
        { "lone high surrogate escape", Bytes("{\"a\": [\"\\ud800\"]}"), ["invalid text", "$.a[0]"] },
        { "lone low surrogate escape", Bytes("{\"a\": \"x\\udc00y\"}"), ["invalid text", "$.a"] },
        { "two high halves", Bytes("{\"a\": \"\\uD800\\uD800\"}"), ["invalid text", "$.a"] },
        { "lone surrogate in a field name", Bytes("{\"\\udfff\": 1}"), ["invalid text", "field name"] },
        { "nesting past the cap", Bytes(new string('[', JsonFile.MaxDepth + 1) + new string(']', JsonFile.MaxDepth + 1)), ["malformed", "depth"] },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void TextThatIsNotTextIsRefusedWithItsPlace(string what, byte[] bytes, string[] named)
    {
        Assert.Null(JsonFile.Parse(bytes, out string? problem));
        Assert.NotNull(problem);
        foreach (string part in named) Assert.True(problem!.Contains(part, StringComparison.Ordinal), $"{what}: \"{problem}\" should name {part}");
        Assert.DoesNotContain('\n', problem);
        // Problem must give the same wording as Parse, so callers that only check a file report it
        // identically.
        Assert.Equal(problem, JsonFile.Problem(bytes));
    }

    public static TheoryData<string, string> GoodText => new()
    {
        { "a surrogate pair escape", "{\"a\": \"\\ud83d\\ude97\"}" },
        { "an escaped backslash before u", "{\"a\": \"\\\\ud800\"}" },
        { "nesting at the cap", new string('[', JsonFile.MaxDepth) + new string(']', JsonFile.MaxDepth) },
        { "Cyrillic and an emoji as they are", "{\"Гонщик\": \"🚗 вперёд\"}" },
    };

    [Theory]
    [MemberData(nameof(GoodText))]
    public void GoodTextIsTakenAlsoBehindAByteOrderMark(string what, string json)
    {
        using var document = JsonFile.Parse(Bytes(json), out string? problem);
        Assert.True(document != null, $"{what}: {problem}");
        using var behindMark = JsonFile.Parse((byte[])[0xEF, 0xBB, 0xBF, .. Bytes(json)], out problem);
        Assert.True(behindMark != null, $"{what} behind a byte-order mark: {problem}");
    }

    [Fact]
    public void AFileBeyondTheSizeCapIsNotRead()
    {
        string path = _content.File("huge.json");
        // SetLength gives the file its size without writing content; one byte past the cap is
        // enough to be refused.
        using (var stream = File.Create(path)) stream.SetLength(JsonFile.MaxBytes + 1);
        Assert.Null(JsonFile.ReadBytes(path, out string? problem));
        Assert.Contains("too large", problem);
        Assert.Null(JsonFile.ReadBytes(_content.File("absent.json"), out problem));
        // A missing file is a problem text too, not an exception, and differs from the one for a
        // file that is too large.
        Assert.Equal("not found", problem);
    }

    /// <summary>
    /// A bad byte in a field name must end as a null result and one logged line, because game code
    /// calling Load does not expect an exception.
    /// </summary>
    [Fact]
    public void AnAssetWithABadByteInAFieldNameIsNamedNotThrown()
    {
        Directory.CreateDirectory(_content.File("assets"));
        File.WriteAllBytes(_content.File("assets/bad.json"), [.. Bytes("{ \"Ti"), 0xFF, .. Bytes("tle\": \"x\" }")]);
        Assert.Null(Resources.Load<Catalogue>("bad"));
        string line = Assert.Single(_log.Problems);
        Assert.Contains("bad.json", line);
        Assert.Contains("invalid text", line);
    }

    [Fact]
    public void NullEntriesAreSkippedAndNullFieldsGetTheirDefaultsEachNamed()
    {
        _content.Write("assets/cat.json", """
            { "Title": null, "Note": null,
              "Entries": [ { "Name": "a", "Children": [ null, { "Name": "a1" } ] }, null, { "Name": "b", "Children": null } ],
              "Spare": [ null, { "Name": "s" } ],
              "Cells": [ "key", null, "text" ],
              "Main": null }
            """);
        Catalogue? cat = Resources.Load<Catalogue>("cat");

        Assert.NotNull(cat);
        Assert.Equal("untitled", cat!.Title);
        Assert.Null(cat.Note); // may be null: left alone
        Assert.Equal(["a", "b"], cat.Entries.Select(e => e.Name));
        Assert.Equal(["a1"], cat.Entries[0].Children.Select(e => e.Name));
        // A null list gets the field's default, an empty list, so code can loop over it without a
        // check.
        Assert.Empty(cat.Entries[1].Children);
        Assert.Equal(["s"], cat.Spare.Select(e => e.Name));
        Assert.Equal(new string?[] { "key", null, "text" }, cat.Cells); // a row's columns keep their places
        Assert.NotNull(cat.Main);
        string[] warnings = _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.All(warnings, w => Assert.Contains("cat.json", w));
        // Paths use positions in the file, not in the cleaned list: "b" is reported as
        // $.Entries[2] although it ends up at index 1. The trailing space stops "$.Main " from
        // matching a longer path.
        foreach (string field in new[] { "$.Title ", "$.Entries[1] ", "$.Entries[0].Children[0] ", "$.Entries[2].Children ", "$.Spare[0] ", "$.Main " })
            Assert.True(warnings.Any(w => w.Contains(field, StringComparison.Ordinal)), $"no warning names {field}:\n" + string.Join("\n", warnings));
        // Six repairs give six warnings. The nulls in Note and Cells are kept as they are and must
        // add none.
        Assert.True(warnings.Length == 6, string.Join("\n", warnings));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Success is shown by a null failure text together with the new path; the old path must no
    /// longer exist.
    /// </summary>
    [Fact]
    public void AFileSetAsideKeepsItsBytesUnderAStampedName()
    {
        string path = _content.Write("input.json", "{ broken");
        string? target = JsonFile.SetAside(path, out string? failure);
        Assert.Null(failure);
        Assert.False(File.Exists(path));
        Assert.Matches(@"input\.damaged-\d{8}-\d{6}\.json$", target);
        Assert.Equal("{ broken", File.ReadAllText(target!));
    }
}
