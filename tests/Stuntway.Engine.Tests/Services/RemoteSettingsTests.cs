/*
 * Tests JsonRemoteSettings filled from a file in a temporary folder, from a fetched answer or from
 * a string, and the static RemoteSettings class that reads from the instance given to Use. Log
 * messages collect in _log, so a failure is checked by its log text as well as by a false result
 * and by the defaults or values that remain. Fetch only starts a request: its outcome shows while
 * a HeadlessHost runs frames, so those tests run the host before they look.
 */
using System.Net;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("stuntway-remote").FullName;
    readonly List<string> _log = new();

    public RemoteSettingsTests()
    {
        World.Reset();
        // The event is static, so Dispose must remove the listener or later tests would still
        // write into this list.
        Log.Message += Listen;
    }

    void Listen(LogLevel _, string m) => _log.Add(m);

    public void Dispose()
    {
        Log.Message -= Listen;
        // The static class keeps its instance between tests. An empty one stops values loaded here
        // from showing up elsewhere.
        RemoteSettings.Use(new JsonRemoteSettings());
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Null means that no file is written at all, and "[1, 2]" is valid JSON whose root is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void AbsentOrMalformedFileLeavesDefaultsWithOneLogLine(string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(_folder, JsonRemoteSettings.FileName), content);
        var settings = new JsonRemoteSettings();
        int updates = 0;
        settings.Updated += () => updates++;
        Assert.False(settings.LoadFile(_folder));
        Assert.Equal(0, updates);
        Assert.Single(_log, l => l.StartsWith("remote settings"));
        // With no key stored, each getter hands back the default passed to it.
        Assert.Equal((3, 2.5f, true, "d"), (settings.GetInt("k", 3), settings.GetFloat("k", 2.5f), settings.GetBool("k", true), settings.GetString("k", "d")));
        Assert.False(settings.HasKey("k"));
    }

    [Fact]
    public void AFileWithALoneSurrogateIsRefusedWithItsPlaceAndOneBehindAByteOrderMarkIsRead()
    {
        string path = Path.Combine(_folder, JsonRemoteSettings.FileName);
        File.WriteAllText(path, "{ \"a\": 1,\n  \"name\": \"\\udc00\" }");
        var settings = new JsonRemoteSettings();
        Assert.False(settings.LoadFile(_folder));
        Assert.Contains(_log, l => l.Contains(path) && l.Contains("line 2") && l.Contains("$.name"));

        // The first three bytes are the UTF-8 byte order mark, which has to be skipped before the
        // JSON is parsed.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"a\": 1, \"f\": 1e300 }"u8]);
        Assert.True(settings.LoadFile(_folder));
        Assert.Equal(1, settings.GetInt("a", 0));
        Assert.Equal(2.5f, settings.GetFloat("f", 2.5f)); // beyond a float: the default
    }

    [Fact]
    public void FileIsReadWithTypedGettersAndRaisesUpdated()
    {
        File.WriteAllText(Path.Combine(_folder, JsonRemoteSettings.FileName),
            """{"i": 7, "f": 0.5, "b": true, "bn": 0, "s": "text", "is": "12", "frac": 1.5}""");
        var settings = new JsonRemoteSettings();
        // The static Updated event must pass on what this instance raises, so it is put in use
        // before the file is loaded.
        RemoteSettings.Use(settings);
        int updates = 0;
        void Count() => updates++;
        RemoteSettings.Updated += Count;
        try { Assert.True(settings.LoadFile(_folder)); }
        finally { RemoteSettings.Updated -= Count; }
        Assert.Equal(1, updates);
        Assert.Equal(7, RemoteSettings.GetInt("i", 0));
        // A string holding a whole number is converted, while "text" further down cannot be and
        // gives the default 9.
        Assert.Equal(12, RemoteSettings.GetInt("is", 0));
        Assert.Equal(-1, RemoteSettings.GetInt("frac", -1)); // not a whole number: the default
        Assert.Equal(0.5f, RemoteSettings.GetFloat("f", 0));
        Assert.Equal(7f, RemoteSettings.GetFloat("i", 0));
        Assert.True(RemoteSettings.GetBool("b", false));
        // The number 0 reads as false. The default is true, so the result can only come from the
        // file.
        Assert.False(RemoteSettings.GetBool("bn", true));
        Assert.Equal("text", RemoteSettings.GetString("s", ""));
        Assert.Equal(9, RemoteSettings.GetInt("s", 9));
        Assert.True(RemoteSettings.HasKey("s"));
    }

    [Fact]
    public void FetchWithoutAnAddressMakesNoRequest()
    {
        var settings = new JsonRemoteSettings();
        Assert.False(settings.Fetch(""));
        Assert.Single(_log, l => l.Contains("no address configured"));
        // A well-formed address with another scheme is refused too, so a fetch cannot be turned to
        // local files.
        Assert.False(settings.Fetch("file:///etc/passwd"));
    }

    [Fact]
    public void FetchedAnswerIsAppliedOnTheFrameLoop()
    {
        var handler = new AnswerHandler(HttpStatusCode.OK, """{"banner_off_time": 5}""");
        var settings = new JsonRemoteSettings();
        int updates = 0;
        settings.Updated += () => updates++;
        Assert.True(settings.Fetch("http://config.invalid/remote.json", handler));
        var host = new HeadlessHost();
        // The handler answers at once, yet the values are taken over only while the host runs
        // frames.
        Assert.True(host.RunUntil(() => updates == 1, 600));
        Assert.Equal(5, settings.GetInt("banner_off_time", 20));
    }

    [Fact]
    public void FailedFetchKeepsTheValues()
    {
        var settings = new JsonRemoteSettings();
        settings.Apply("""{"a": 1}""", "test");
        // True says that the request was started, not that it succeeded. The 404 shows up later as
        // a log line.
        Assert.True(settings.Fetch("http://config.invalid/remote.json", new AnswerHandler(HttpStatusCode.NotFound, "")));
        new HeadlessHost().RunUntil(() => _log.Any(l => l.Contains("did not answer")), 600);
        Assert.Contains(_log, l => l.Contains("did not answer"));
        Assert.Equal(1, settings.GetInt("a", 0));
    }

    /// <summary>
    /// Answers with a fixed status and body and no network. It is internal because
    /// ReachabilityTests uses it as well.
    /// </summary>
    internal sealed class AnswerHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            // The content is built for each call, because disposing a response disposes its
            // content too.
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }
}
