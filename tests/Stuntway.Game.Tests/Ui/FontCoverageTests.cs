/*
 * Switches the shared translation table through its languages and compares what each needs with
 * the font files in the source tree. One test looks up every character of every row in that
 * language's font, another checks that four languages get four different fonts. The last runs the
 * subsetting script into a temporary folder and compares its output with content/fonts. The
 * constructor and Dispose set up and release the shared table around each test.
 */
using System.Diagnostics;
using System.Text;
using Stuntway.Engine.UI;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The bundled fonts draw every translation, and the subsetting script makes exactly those files.</summary>
public sealed class FontCoverageTests : IDisposable
{
    readonly LocalizationData _data;

    public FontCoverageTests()
    {
        TestState.Fresh();
        LevelManager_Functions.UseCatalogues(null, null);
        _data = LocalizationData.Entity!;
    }

    /// <summary>
    /// The tests change the language on a table reached through a static, so it is let go after
    /// each of them.
    /// </summary>
    public void Dispose() => LocalizationData.UseForTests(null);

    static string Root()
    {
        // Climbs from the test binaries until the solution file turns up; GetDirectoryName gives
        // null above the root, which ends the loop. A trailing separator costs one extra round:
        // "/a/bin/" becomes "/a/bin", then "/a".
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Stuntway.sln"))) return dir;
        throw new InvalidOperationException("the source tree was not found");
    }

    [Fact]
    public void EveryCharacterOfEveryTranslationIsInItsLanguagesFont()
    {
        var missing = new List<string>();
        foreach (AvailableLanguage language in Enum.GetValues<AvailableLanguage>())
        {
            // Has to come before GetLocalizedFont, which answers for the language chosen last.
            _data.ChangeLanguage(language);
            string fontName = _data.GetLocalizedFont();
            FontFile? font = FontFile.Load(FontFile.BundledPath(fontName));
            Assert.True(font != null, $"{language}: font {fontName} is not bundled");
            foreach (ExcelData row in _data.ExcelDataList)
            {
                // The enum's value is also the column number, with the key in column 0. A row too
                // short for this language counts as empty text here; full rows are the business of
                // LocalizationContentTests.
                string text = row.DataList.Count > (int)language ? row.DataList[(int)language] : "";
                // Runes rather than chars, so a surrogate pair is looked up as one code point.
                // Control characters below U+0020, such as a line break, need no glyph.
                foreach (Rune r in text.EnumerateRunes())
                    if (r.Value >= 0x20 && !font!.Has(r.Value)) missing.Add($"{language} {row.DataList[0]}: U+{r.Value:X4} '{r}' not in {fontName}");
            }
        }
        // Passing depends on the whole list; only the message is cut, to 40 distinct entries.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct().Take(40)));
    }

    [Fact]
    public void JapaneseHasAJapaneseFaceAndChineseAndKoreanTheirOwn()
    {
        var fonts = new Dictionary<AvailableLanguage, string>();
        foreach (AvailableLanguage l in new[] { AvailableLanguage.Chinese, AvailableLanguage.Japanese, AvailableLanguage.Korean, AvailableLanguage.English })
        {
            _data.ChangeLanguage(l);
            fonts[l] = _data.GetLocalizedFont();
        }
        Assert.Equal(4, fonts.Values.Distinct().Count());
        Assert.Equal("NotoSansJP-Regular.otf", fonts[AvailableLanguage.Japanese]);
    }

    [Fact]
    public void TheSubsetScriptReproducesTheBundledFontsByteForByte()
    {
        string root = Root();
        // The process id keeps test runs going on at the same time out of each other's folder.
        string output = Path.Combine(Path.GetTempPath(), "stuntway-fonts-" + Environment.ProcessId);
        try
        {
            var start = new ProcessStartInfo("bash", [Path.Combine(root, "tools", "subset-fonts.sh"), output])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root,
            };
            using Process p = Process.Start(start)!;
            string stderr = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the subset script did not finish in two minutes");
            Assert.True(p.ExitCode == 0, "tools/subset-fonts.sh failed (needs python3-fonttools, fonts-noto-core, fonts-noto-cjk): " + stderr);
            // GetFiles promises no order, hence the sort. A missing or extra file fails here,
            // before any bytes are compared.
            string[] made = Directory.GetFiles(output).Select(Path.GetFileName).Order().ToArray()!;
            Assert.Equal(["NotoSans-Regular.ttf", "NotoSansJP-Regular.otf", "NotoSansKR-Regular.otf", "NotoSansSC-Regular.otf"], made);
            foreach (string name in made)
                Assert.True(File.ReadAllBytes(Path.Combine(output, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, "content", "fonts", name))),
                    $"{name} differs from the bundled copy: rerun tools/subset-fonts.sh and commit content/fonts");
        }
        finally
        {
            // Cleaning up must not hide the real failure. If the script never made the folder,
            // Delete throws DirectoryNotFoundException, which is an IOException and is swallowed.
            try { Directory.Delete(output, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
