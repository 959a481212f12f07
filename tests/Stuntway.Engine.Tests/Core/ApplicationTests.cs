/*
 * Covers the application-wide services: opening links, naming the system language, the log file,
 * and pause and quit notices. The hooks involved are static, so a test that replaces or subscribes
 * to one puts it back in a finally block; otherwise it would leak into later tests. Results are
 * observed through those hooks, through the log or through a recording component.
 */
using System.Globalization;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class ApplicationTests : WorldTest
{
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:team@example.org", true)]
    public void OpenLinkOnlyPassesWebAndMailLinks(string url, bool opened)
    {
        var passed = new List<string>();
        Func<string, bool> previous = Application.LinkOpener;
        // Records the link instead of starting a browser. It reports success for everything, so a
        // false from OpenLink must come from its own check of the link.
        Application.LinkOpener = u => { passed.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenLink(url));
            // A refused link must not reach the opener at all; a false result alone would not show
            // that.
            Assert.Equal(opened ? 1 : 0, passed.Count);
        }
        finally { Application.LinkOpener = previous; }
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    public void SystemLanguageNames(string culture, string expected) =>
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void LogFileLivesInTheGivenFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntway-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(Log.OpenFile(dir));
            Log.Warning("tyre pressure low");
            // Closing comes before reading, so that the line is in the file and the file is free
            // to open.
            Log.CloseFile();
            string text = File.ReadAllText(Path.Combine(dir, "stuntway.log"));
            Assert.Contains("[warn] tyre pressure low", text);
        }
        finally
        {
            // Runs a second time on the normal path, and for the first time when an assertion
            // fails early. The folder is deleted only once the file is closed.
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Keeps every pause notice in order, so repeats and missing calls both show.
    /// </summary>
    sealed class PauseWatcher : Component
    {
        public List<bool> Seen = new();
        public int Quits;
        protected internal override void OnAppPause(bool paused) => Seen.Add(paused);
        protected internal override void OnAppQuit() => Quits++;
    }

    [Fact]
    public void PauseAndQuitReachLiveComponents()
    {
        PauseWatcher w = new SceneObject("w").Add<PauseWatcher>();
        PauseWatcher off = new SceneObject("off").Add<PauseWatcher>();
        off.Owner.SetActive(false);
        Application.SetPaused(true);
        // Setting the same state again must send no second notice, hence only one true in the
        // expected list.
        Application.SetPaused(true);
        Application.SetPaused(false);
        World.NotifyQuit();
        Assert.Equal(new[] { true, false }, w.Seen);
        Assert.Equal(1, w.Quits);
        Assert.Empty(off.Seen);
    }

    [Fact]
    public void AFailingQuitListenerIsLoggedAndTheQuitStands()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        static void Throw() => throw new InvalidOperationException("save failed");
        Log.Message += OnLog;
        Application.QuitRequested += Throw;
        try
        {
            Application.Quit();
            Assert.True(Application.IsQuitRequested);
            Assert.Contains(errors, e => e.Contains("quit listener") && e.Contains("save failed"));
        }
        finally
        {
            // A throwing listener left on the static event would be called by any later Quit.
            Application.QuitRequested -= Throw;
            Log.Message -= OnLog;
        }
    }
}
