/*
 * Runs WwwCsvRead against a real HttpListener on the loopback address, to cover what a replaced
 * Fetch cannot: status codes and timeouts. The constructor finds a free port, starts the listener
 * and points Link at it. Serve answers a request in the background while RunUntil steps the host
 * until the loader's flags change.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Stuntway.Engine.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

/// <summary>The table fetched over real HTTP from a listener on this machine.</summary>
public sealed class RemoteTableHttpTests : IDisposable
{
    readonly HttpListener _listener = new();
    readonly string _address;

    public RemoteTableHttpTests()
    {
        EconomyTestState.Fresh();
        // HttpListener needs an explicit port, so a socket bound to port 0 lets the system choose
        // a free one. The probe must stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _address = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_address);
        _listener.Start();
        WwwCsvRead.Link = _address + "table.csv";
    }

    public void Dispose() => _listener.Close();

    /// <summary>
    /// Answers one request only; a test that expects more must call it again.
    /// </summary>
    void Serve(int status, string body) => _ = Task.Run(async () =>
    {
        HttpListenerContext context = await _listener.GetContextAsync();
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    });

    /// <summary>
    /// The network runs in real time but the loader advances with the host's frames, so this steps
    /// and sleeps in turn until the deadline, then checks one last time.
    /// </summary>
    static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    [Fact]
    public void ServerErrorPageIsTakenAsTheTable()
    {
        // The status code does not stop the body from being used as the table. The HTML line
        // starts with no known key, so it is harmless to look-ups, while maxFuel is found.
        Serve(500, "<html>oops</html>\nmaxFuel;9");
        var host = new HeadlessHost();
        WwwCsvRead.TryToLoad();
        Assert.True(RunUntil(host, () => WwwCsvRead.IsDataLoaded, 10));
        Assert.Equal("9", WwwCsvRead.GetString("maxFuel", "1"));
        Assert.Equal("1", WwwCsvRead.GetString("fuelPerRace", "1"));
    }

    [Fact]
    public void SilentServerTimesOutAndLeavesTheTableUnloaded()
    {
        // The listener accepts the connection but never answers.
        WwwCsvRead.TimeoutSeconds = 0.3f;
        var host = new HeadlessHost();
        WwwCsvRead.TryToLoad();
        Assert.True(WwwCsvRead.TrytoLoad);
        // TrytoLoad is true while a request is under way and drops once the 0.3 second timeout
        // ends it. The 10 seconds are only an upper limit for a slow machine.
        Assert.True(RunUntil(host, () => !WwwCsvRead.TrytoLoad, 10));
        Assert.False(WwwCsvRead.IsDataLoaded);
    }
}
