/*
 * Tests the semicolon-separated remote table without a network: look-up rules, loading and
 * retrying in WwwCsvRead, and the copying of fuel values into Prefs by WWWData. Look-up tests
 * plant their text with SetTable. Loading tests replace Fetch through Answer, which records the
 * requested addresses, and then run a HeadlessHost so that the loader gets its frames. A look-up
 * made before the table is there starts the load itself and returns the caller's fallback.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

public class RemoteTableTests
{
    readonly List<Uri> _requests = [];
    readonly List<string> _log = [];

    public RemoteTableTests()
    {
        EconomyTestState.Fresh();
        WwwCsvRead.Link = "http://127.0.0.1:9/table.csv";
    }

    /// <summary>
    /// The function is called anew for each request, so a retry gets its own task and the length of
    /// _requests is the number of attempts.
    /// </summary>
    void Answer(Func<Task<string>> answer) => WwwCsvRead.Fetch = (uri, _) => { _requests.Add(uri); return answer(); };

    /// <summary>
    /// The whole key must match from the start of the line, and the last match wins. An empty value
    /// is returned as it is, not replaced by the fallback. A value ends where the key occurs again:
    /// "a;1;a;2" looked up by "a" gives "1;".
    /// </summary>
    [Theory]
    [InlineData("maxFuel;10\r\nmaxFuel;12", "maxFuel", "12")]
    [InlineData("fuelPerRace;3\nmaxFuel;10", "fuelPerRace", "3")]
    [InlineData("fuelPerRace;3", "fuelPerRac", "fb")]
    [InlineData("fuelPerRace;3", "uelPerRace", "fb")]
    [InlineData("maxFuel;", "maxFuel", "")]
    [InlineData("a;1;a;2", "a", "1;")]
    [InlineData("\n\nrefuelTime;60\n", "refuelTime", "60")]
    [InlineData("<html><body>502 Bad Gateway</body></html>", "maxFuel", "fb")]
    public void LookUpTakesTheLastLineStartingWithTheKey(string table, string key, string expected)
    {
        WwwCsvRead.SetTable(table);
        Assert.Equal(expected, WwwCsvRead.GetString(key, "fb"));
    }

    [Fact]
    public void EmptyLinesStayInTheList()
    {
        WwwCsvRead.SetTable("a;1\r\n\r\nb;2\n");
        // Both line endings split the text, and the final newline leaves one more empty entry,
        // making four.
        Assert.Equal(["a;1", "", "b;2", ""], WwwCsvRead.DataArray);
    }

    [Fact]
    public void NumbersFallBackWhenTheValueIsNotOne()
    {
        WwwCsvRead.SetTable("maxFuel;12\nrefuelTime;soon\nratio;0.5");
        Assert.Equal(12, WwwCsvRead.GetInt("maxFuel", 1));
        // The key exists but "soon" is not a number, so the caller's fallback is used.
        Assert.Equal(1, WwwCsvRead.GetInt("refuelTime", 1));
        Assert.Equal(0.5f, WwwCsvRead.GetFloat("ratio", 2f));
    }

    [Fact]
    public void LookUpBeforeTheTableArrivesAnswersTheFallbackAndLoads()
    {
        // Keeps the request open until the test chooses to answer it.
        var pending = new TaskCompletionSource<string>();
        Answer(() => pending.Task);
        var host = new HeadlessHost();
        Assert.Equal("d", WwwCsvRead.GetString("maxFuel", "d"));
        Assert.True(WwwCsvRead.TrytoLoad);
        Assert.Single(_requests);
        // The look-up alone created the loader object; nothing was placed in the world beforehand.
        Assert.NotNull(World.Find("WWW Data"));

        host.RunSeconds(3);
        // Three seconds is longer than the retry interval, yet a request still in flight must not
        // be joined by a second one.
        Assert.Single(_requests);
        pending.SetResult("maxFuel;12");
        // The finished task is noticed only when the host steps, so the flags change a frame or so
        // after SetResult.
        host.Step(2);
        Assert.True(WwwCsvRead.IsDataLoaded);
        Assert.False(WwwCsvRead.TrytoLoad);
        Assert.Equal("12", WwwCsvRead.GetString("maxFuel", "d"));
    }

    [Fact]
    public void FailedRequestIsRetriedEverySecond()
    {
        Answer(() => Task.FromException<string>(new HttpRequestException("refused")));
        var host = new HeadlessHost(0.1f);
        new SceneObject("WWW Data").Add<WwwCsvRead>();
        host.RunSeconds(3.05);
        // One attempt at the start and one per second gives about four in 3.05 seconds. The range
        // leaves room for frames of 0.1 seconds that do not land exactly on the second.
        Assert.InRange(_requests.Count, 3, 4);
        Assert.False(WwwCsvRead.IsDataLoaded);
    }

    [Fact]
    public void WithoutAnAddressNothingIsRequestedAndItIsLoggedOnce()
    {
        WwwCsvRead.Link = "";
        Answer(() => Task.FromResult("x;1"));
        void Listen(LogLevel level, string message) { if (message.StartsWith("remote table")) _log.Add(message); }
        Log.Message += Listen;
        try
        {
            var host = new HeadlessHost(0.1f);
            WwwCsvRead.TryToLoad();
            // Five seconds leaves time for several retries, and the look-up below tries once more,
            // yet the missing address may be logged only once.
            host.RunSeconds(5);
            WwwCsvRead.GetString("x", "");
        }
        finally { Log.Message -= Listen; }
        Assert.Empty(_requests);
        Assert.Single(_log);
        Assert.False(WwwCsvRead.IsDataLoaded);
    }

    [Fact]
    public void FuelValuesAreCopiedOnceTheTableArrives()
    {
        Answer(() => Task.FromResult("fuelPerRace;3\nmaxFuel;10\nmaxFuel;12"));
        var host = new HeadlessHost(0.1f);
        new SceneObject("WWWData").Add<WWWData>();
        host.RunSeconds(5.5);
        Assert.True(WWWData._dataSaved);
        Assert.Equal("3", Prefs.GetString("fuelPerRace", "?"));
        Assert.Equal("12", Prefs.GetString("maxFuel", "?"));
        // The table has no refuelTime, so an empty string is stored for it. GetInt then treats
        // that as absent and returns the caller's 5.
        Assert.Equal("", Prefs.GetString("refuelTime", "?"));
        Assert.Equal(5, WWWData.GetInt("refuelTime", 5));
        // Both helper objects remove themselves once the values have been copied.
        Assert.Null(World.Find("WWWData"));
        Assert.Null(World.Find("WWW Data"));
    }

    [Theory]
    [InlineData(null, "7")]
    [InlineData("", "7")]
    [InlineData("null", "7")]
    [InlineData("12", "12")]
    public void StoredFuelValueFallsBackWhenAbsent(string? stored, string expected)
    {
        if (stored != null) WWWData.SetData("maxFuel", stored);
        Assert.Equal(expected, WWWData.GetData("maxFuel", "7"));
        Assert.Equal(int.Parse(expected), WWWData.GetInt("maxFuel", 7));
    }
}
