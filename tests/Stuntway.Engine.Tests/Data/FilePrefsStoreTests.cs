/*
 * Checks the file-backed preference store mostly by writing through one instance and reading
 * through a second one on the same temporary folder, so a value can only come back by way of the
 * file. The constructor does the reading, the moving aside of a damaged file and the logging, so a
 * test that inspects the log opens its LogCapture before it builds the store under test. Changes
 * stay in memory until Save. The last test goes through the static Prefs facade and has to put the
 * previous store back.
 */
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Tests.Data;

public class FilePrefsStoreTests
{
    [Fact]
    public void ValuesSurviveANewStoreOnTheSameFolder()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("Money", 1250);
        // The extreme value shows that the sign and the full 32-bit range survive the trip through
        // the file.
        store.SetInt("Negative", int.MinValue);
        store.SetFloat("Volume", 0.1f);
        store.SetString("Name", "Игрок \"one\"\n漢字");
        store.SetString("Empty", "");
        store.Save();

        var reopened = new FilePrefsStore(dir.Path);
        Assert.Equal(1250, reopened.GetInt("Money", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative", 0));
        Assert.Equal(0.1f, reopened.GetFloat("Volume", 0));
        Assert.Equal("Игрок \"one\"\n漢字", reopened.GetString("Name", "x"));
        // An empty string is a stored value, not a missing key: HasKey must be true and GetString
        // must return "" and not the fallback "x".
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "x"));
        // A finished save leaves only prefs.json, with no temporary file beside it.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    /// <summary>
    /// Covers floats where a rounded or culture-dependent text form would lose something: fractions
    /// with no exact binary form, the smallest and largest magnitudes, negative zero, and the three
    /// values that JSON has no number syntax for.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    [InlineData(123456.789f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsComeBackBitForBit(float value)
    {
        using var dir = new TempFolder();
        var previous = Thread.CurrentThread.CurrentCulture;
        // A culture with a decimal comma must not change the file.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
        try
        {
            var store = new FilePrefsStore(dir.Path);
            store.SetFloat("f", value);
            store.Save();
            // The fallback 42 is none of the cases, so a key lost from the file fails the
            // comparison instead of passing by chance.
            float back = new FilePrefsStore(dir.Path).GetFloat("f", 42f);
            // Bits are compared because an ordinary float comparison treats -0f and 0f as equal
            // and would miss a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        }
        finally
        {
            // The culture belongs to the thread, which the runner may reuse, so it is restored
            // even when an assertion fails.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The int 3, the float 3 and the text "3" could look alike once written, so the file has to
    /// record the kind. Asking for a key as another kind converts nothing and returns the caller's
    /// fallback, as if the key were absent.
    /// </summary>
    [Fact]
    public void AKeyKeepsItsKindAcrossAReload()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("i", 3);
        store.SetFloat("f", 3f);
        store.SetString("s", "3");
        store.Save();

        var back = new FilePrefsStore(dir.Path);
        Assert.Equal(-1f, back.GetFloat("i", -1f));
        Assert.Equal("d", back.GetString("i", "d"));
        Assert.Equal(-1, back.GetInt("f", -1));
        Assert.Equal(-1, back.GetInt("s", -1));
        Assert.Equal(3, back.GetInt("i", -1));
        Assert.Equal(3f, back.GetFloat("f", -1f));
    }

    [Fact]
    public void DeletingAKeyOrAllKeysReachesTheFile()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // The key is already in the file from the first save, so this second save must drop it,
        // not just leave it unwritten.
        store.DeleteKey("a");
        store.Save();
        var back = new FilePrefsStore(dir.Path);
        Assert.False(back.HasKey("a"));
        Assert.True(back.HasKey("b"));

        // Runs on the reopened store, so it clears values that were loaded from the file and not
        // set in this instance.
        back.DeleteAll();
        back.Save();
        Assert.False(new FilePrefsStore(dir.Path).HasKey("b"));
    }

    /// <summary>
    /// The store holds 2 in memory while the file still holds 1 from the last Save; a fresh store
    /// reads the 1.
    /// </summary>
    [Fact]
    public void UnsavedChangesDoNotReachTheFile()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        Assert.Equal(1, new FilePrefsStore(dir.Path).GetInt("a", 0));
    }

    /// <summary>
    /// The last two cases are valid JSON of the wrong shape, an array at the root and a text where
    /// an integer belongs, so passing the parser is not enough for a file to be accepted.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", "{\n  \"version\": 1,\n  \"ints\": {\n    \"Money\": 12" },
        { "garbage", "\u0001\u0002PK\u0003 not json at all" },
        { "empty", "" },
        { "wrong shape", "[1, 2, 3]" },
        { "wrong kind of value", "{\"version\": 1, \"ints\": {\"Money\": \"lots\"}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideLoggedAndTheStoreStartsFromDefaults(string what, string content)
    {
        using var dir = new TempFolder();
        dir.Write("prefs.json", content);
        using var log = new LogCapture();

        var store = new FilePrefsStore(dir.Path);

        Assert.False(store.HasKey("Money"), what);
        Assert.Equal(7, store.GetInt("Money", 7));
        // Exactly one problem is logged for each damaged file, and that line gives both the old
        // name and the new one.
        string line = Assert.Single(log.Problems);
        Assert.Contains("prefs.json", line);
        Assert.NotNull(store.DamagedFileMovedTo);
        Assert.Contains(Path.GetFileName(store.DamagedFileMovedTo!), line);
        // A single name in the folder shows that the file was moved and not copied: prefs.json is
        // gone until the next save.
        string aside = Assert.Single(dir.Names());
        Assert.Matches(@"^prefs\.damaged-\d{8}-\d{6}\.json$", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));

        // The store works from defaults and writes a good file beside the damaged one.
        store.SetInt("Money", 5);
        store.Save();
        Assert.Equal(5, new FilePrefsStore(dir.Path).GetInt("Money", 0));
        Assert.Equal(2, dir.Names().Length);
    }

    public static TheoryData<string, byte[]> UnreadableText => new()
    {
        { "a byte that is not UTF-8 in a text", [.. "{\"strings\":{\"a\":\""u8, 0xFF, .. "\"}}"u8] },
        { "a lone surrogate escape", "{\"strings\":{\"a\":\"\\ud800\"}}"u8.ToArray() },
        { "a bad byte in a key", [.. "{\"ints\":{\"M"u8, 0xC3, .. "\": 1}}"u8] },
        { "nesting far too deep", System.Text.Encoding.ASCII.GetBytes("{\"ints\":" + new string('[', 5000) + new string(']', 5000) + "}") },
        { "a number out of every range", "{\"ints\":{\"Money\": 1e400}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void AFileWhoseTextCannotBeReadIsSetAsideToo(string what, byte[] content)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        using var log = new LogCapture();

        var store = new FilePrefsStore(dir.Path);

        Assert.True(store.DamagedFileMovedTo != null, what);
        // Compared as bytes, since decoding would turn invalid sequences into replacement
        // characters and hide a change.
        Assert.Equal(content, File.ReadAllBytes(store.DamagedFileMovedTo!));
        string line = Assert.Single(log.Problems);
        Assert.Contains("prefs.json", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void AFileBehindAByteOrderMarkIsRead()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. "{\"version\": 1, \"ints\": {\"Money\": 12}}"u8]);
        using var log = new LogCapture();
        var store = new FilePrefsStore(dir.Path);
        Assert.Equal(12, store.GetInt("Money", 0));
        Assert.Null(store.DamagedFileMovedTo);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void ALoneSurrogateIsReplacedAtTheSetWithAWarningAndTheFileReadsBack()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = new FilePrefsStore(dir.Path);
        // The text mixes a lone high surrogate with a proper pair, the car. Only the lone half may
        // become U+FFFD; the pair must stay whole.
        store.SetString("Name", "ab\ud800c🚗");
        store.SetInt("Key\udc00", 3);
        store.Save();

        Assert.Equal("ab\uFFFDc🚗", store.GetString("Name", ""));
        // One warning comes from the value and one from the key, so keys go through the same
        // replacement as values.
        Assert.Equal(2, log.Problems.Count(l => l.Contains("lone surrogate")));
        var reopened = new FilePrefsStore(dir.Path);
        Assert.Null(reopened.DamagedFileMovedTo);
        Assert.Equal("ab\uFFFDc🚗", reopened.GetString("Name", ""));
        Assert.Equal(3, reopened.GetInt("Key\uFFFD", 0));
    }

    /// <summary>
    /// The name of a file set aside is stamped only to the second, so two stores opened in quick
    /// succession can want the same name. The second must get another name and not overwrite the
    /// first.
    /// </summary>
    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        dir.Write("prefs.json", "bad one");
        _ = new FilePrefsStore(dir.Path);
        dir.Write("prefs.json", "bad two");
        _ = new FilePrefsStore(dir.Path);
        string[] names = dir.Names();
        Assert.Equal(2, names.Length);
        // Sorted by content, because the order of the two file names is not part of the rule.
        Assert.Equal(new[] { "bad one", "bad two" }, names.Select(n => File.ReadAllText(dir.File(n))).OrderBy(t => t));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileWhole()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("Money", 100);
        store.Save();
        // What a save interrupted after writing part of its temporary file leaves behind.
        dir.Write("prefs.json.tmp", "{\"version\": 1, \"ints\": {\"Money\": 99");
        using var log = new LogCapture();

        var back = new FilePrefsStore(dir.Path);

        Assert.Equal(100, back.GetInt("Money", 0));
        Assert.Empty(log.Problems);
        // Opening the store removes the leftover temporary file, and does so without logging a
        // problem.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
        back.SetInt("Money", 101);
        back.Save();
        Assert.Equal(101, new FilePrefsStore(dir.Path).GetInt("Money", 0));
    }

    [Fact]
    public void SavingIntoAFolderThatCannotBeWrittenIsLoggedOnceAndRetried()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: every save fails.
        string blocked = dir.Write("blocked", "");
        using var log = new LogCapture();
        var store = new FilePrefsStore(blocked);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        // Two saves fail but only one problem is logged, so a game that saves often does not flood
        // the log.
        Assert.Single(log.Problems);
        // A failed save must not throw or lose the value in memory.
        Assert.Equal(2, store.GetInt("a", 0));
    }

    [Fact]
    public void ThePrefsFacadeUsesTheFileStore()
    {
        using var dir = new TempFolder();
        IPrefsStore previous = Prefs.Store;
        try
        {
            Prefs.UseFile(dir.Path);
            Prefs.SetString("Language", "Russian");
            Prefs.Save();
            // Switching to an empty memory store proves that the later read of "Language" comes
            // from the file and not from the earlier store object.
            Prefs.Use(new MemoryPrefsStore());
            Assert.False(Prefs.HasKey("Language"));
            Prefs.UseFile(dir.Path);
            Assert.Equal("Russian", Prefs.GetString("Language"));
        }
        finally
        {
            // The facade's store is shared by the whole process, so leaving this one in place
            // would hand other tests a deleted folder.
            Prefs.Use(previous);
        }
    }
}
