/*
 * Pins down the text format and flushing of SaveDataCore and the keys behind the named SaveData
 * properties. The constructor puts a fresh in-memory store behind the static Prefs, so values
 * written through SaveDataCore can be read back raw through Prefs, and raw text can be planted for
 * SaveDataCore to decode. Lists are stored as one string with elements joined by slashes. The
 * decoding tests fix what happens to empty, damaged and missing data, which matters because saves
 * already on a device must stay readable.
 */
using System.Globalization;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.Core;

public class SaveStoreTests
{
    /// <summary>
    /// Counts flushes instead of performing them. Put writes text directly to the store, bypassing
    /// SaveDataCore's encoding, so a test can plant malformed lists.
    /// </summary>
    sealed class CountingStore : MemoryPrefsStore
    {
        public int Saves;
        public override void Save() => Saves++;
        public void Put(string key, string value) => SetString(key, value);
    }

    readonly CountingStore _store = new();

    public SaveStoreTests() => Prefs.Use(_store);

    [Fact]
    public void EverySetterFlushes()
    {
        SaveDataCore.SetInt("i", 1);
        SaveDataCore.SetFloat("f", 1);
        SaveDataCore.SetString("s", "x");
        SaveDataCore.SetBool("b", true);
        SaveDataCore.SetIntArray("ia", [1]);
        SaveDataCore.SetIntArrayIndex("ia", 3, 1);
        SaveDataCore.SetFloatArray("fa", [1f]);
        SaveDataCore.SetBoolArray("ba", [true]);
        SaveDataCore.SetStringArray("sa", ["a"]);
        SaveDataCore.SetVector3("v", Vector3.One);
        SaveData.Skin = 3;
        // Eleven setters ran above and each must flush exactly once, including those that encode
        // several values or first read the stored list, such as SetIntArrayIndex.
        Assert.Equal(11, _store.Saves);
    }

    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData("3//4", new[] { 3, 4 })]
    [InlineData("/7/", new[] { 7 })]
    [InlineData("1/x/2", new[] { 1, 2 })] // a damaged piece is left out, the rest is kept
    [InlineData("-5/12", new[] { -5, 12 })]
    public void IntListDecodes(string? stored, int[] expected)
    {
        // A null case leaves the key unset, which must decode to an empty list just as an empty
        // string does.
        if (stored != null) _store.Put("list", stored);
        Assert.Equal(expected, SaveDataCore.GetIntArray("list"));
    }

    [Fact]
    public void SettingAnIndexPastTheEndGrowsWithZeros()
    {
        // The list does not exist yet, so writing index 2 creates three elements and fills 0 and 1
        // with zeros. The second write, at index 0, must leave the length alone.
        SaveDataCore.SetIntArrayIndex("grow", 2, 5);
        Assert.Equal("0/0/5", Prefs.GetString("grow"));
        SaveDataCore.SetIntArrayIndex("grow", 0, 9);
        Assert.Equal("9/0/5", Prefs.GetString("grow"));
    }

    [Theory]
    [InlineData(0, 9)]
    [InlineData(2, -1)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void IntListIndexReadsWithDefault(int index, int expected)
    {
        // Two elements are stored, so 0 is valid, 2 is the first index past the end and -1 lies
        // before the start. Out-of-range reads give the caller's default instead of throwing.
        _store.Put("l", "9/8");
        Assert.Equal(expected, SaveDataCore.GetIntArrayIndex("l", index, -1));
    }

    [Fact]
    public void BoolIsTrueOnlyForOneAndAbsentGivesTheDefault()
    {
        Prefs.SetInt("two", 2);
        Prefs.SetInt("one", 1);
        // The default applies only to a missing key: a stored 2 reads as false even though the
        // caller passed true.
        Assert.False(SaveDataCore.GetBool("two", true));
        Assert.True(SaveDataCore.GetBool("one", false));
        Assert.True(SaveDataCore.GetBool("absent", true));
        SaveDataCore.SetBoolArray("bools", [true, false, true]);
        Assert.Equal("1/0/1", Prefs.GetString("bools"));
        Assert.Equal([true, false, true], SaveDataCore.GetBoolArray("bools"));
    }

    [Fact]
    public void StringListDropsEmptyElementsAndSplitsOnSlash()
    {
        SaveDataCore.SetStringArray("names", ["a", "", "b"]);
        // The empty element is still written, as two adjacent slashes, but reading drops it.
        // Positions therefore shift: "b" was saved at index 2 and comes back at index 1.
        Assert.Equal("a//b", Prefs.GetString("names"));
        Assert.Equal(["a", "b"], SaveDataCore.GetStringArray("names"));
        // A slash inside an element is not escaped, so one saved name comes back as two. Callers
        // must keep slashes out of the strings they store.
        SaveDataCore.SetStringArray("names", ["x/y"]);
        Assert.Equal(["x", "y"], SaveDataCore.GetStringArray("names"));
    }

    [Fact]
    public void FloatListUsesFourDecimalsWhateverTheLocale()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German and French both use a decimal comma. Writing under one and reading under the
            // other shows that neither direction follows the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            SaveDataCore.SetFloatArray("floats", [1.5f, 2f]);
            Assert.Equal("1.5000/2.0000", Prefs.GetString("floats"));
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal([1.5f, 2f], SaveDataCore.GetFloatArray("floats"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void VectorNeedsExactlyThreeNumbers()
    {
        SaveDataCore.SetVector3("v", new Vector3(1, -2.5f, 3));
        Assert.Equal(new Vector3(1, -2.5f, 3), SaveDataCore.GetVector3("v"));
        // With only two numbers the whole vector is rejected and reads as zero; the two good
        // components are not kept. A missing key gives the same result.
        _store.Put("two", "1.0000/2.0000");
        Assert.Equal(Vector3.Zero, SaveDataCore.GetVector3("two"));
        Assert.Equal(Vector3.Zero, SaveDataCore.GetVector3("absent"));
    }

    [Fact]
    public void DamagedPieceIsLogged()
    {
        var lines = new List<string>();
        void Listen(LogLevel _, string m) => lines.Add(m);
        Log.Message += Listen;
        try
        {
            _store.Put("f", "1.0000/abc");
            Assert.Equal([1f], SaveDataCore.GetFloatArray("f"));
        }
        finally
        {
            Log.Message -= Listen;
        }
        // The readable 1.0000 is still returned, and the log names the rejected piece in quotes.
        Assert.Contains(lines, l => l.Contains("\"abc\""));
    }

    [Theory]
    [InlineData("skin", 1)]
    [InlineData("game_level", 1)]
    [InlineData("game_global_stage", 0)]
    public void NamedPropertiesHaveTheirDefaults(string key, int expected)
    {
        int value = key switch { "skin" => SaveData.Skin, "game_level" => SaveData.Level, _ => SaveData.GlobalStage };
        Assert.Equal(expected, value);
        // Reading a default must not write it to the store, so the key stays absent until a value
        // is really set.
        Assert.False(Prefs.HasKey(key));
    }

    [Fact]
    public void NamedPropertiesStoreUnderTheirKeys()
    {
        SaveData.Skin = 4;
        SaveData.Level = 7;
        SaveData.GlobalStage = 2;
        Assert.Equal((4, 7, 2), (Prefs.GetInt("skin"), Prefs.GetInt("game_level"), Prefs.GetInt("game_global_stage")));
    }
}
