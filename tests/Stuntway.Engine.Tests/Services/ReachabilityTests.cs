/*
 * Checks that a reachability request ends in plain success or failure, whatever goes wrong on the
 * way. A test starts a request through the static Reachability class, and Wait blocks until it is
 * done and returns its result. The other end is a local listener, a port where nothing listens, or
 * a message handler supplied through HandlerFactory. That factory and ServiceConfig are static, so
 * Dispose resets both.
 */
using System.Net;
using System.Net.Sockets;
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Services;

public sealed class ReachabilityTests : IDisposable
{
    public ReachabilityTests() => Reachability.ResetStatics();

    public void Dispose()
    {
        Reachability.ResetStatics();
        ServiceConfig.Use(null);
    }

    static bool Wait(ReachabilityRequest r)
    {
        // Ten seconds is longer than the longest timeout used here, 5 seconds, so a request that
        // hangs fails the assert instead of blocking the run.
        SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(r.IsDone);
        return r.Success;
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("ftp://example.invalid/")]
    [InlineData("not an address")]
    public void NoUsableAddressMeansOfflineAtOnce(string? address)
    {
        ServiceConfig.Use(new ServiceConfig { ReachabilityUrl = address ?? "" });
        ReachabilityRequest r = Reachability.Check();
        // Read straight after Check with no waiting: an unusable address is settled before the
        // call returns.
        Assert.True(r.IsDone);
        Assert.False(r.Success);
    }

    [Fact]
    public void LocalServerAnsweringOkIsReachable()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        _ = Task.Run(async () =>
        {
            HttpListenerContext ctx = await server.GetContextAsync();
            Assert.Equal("GET", ctx.Request.HttpMethod);
            ctx.Response.StatusCode = 200;
            ctx.Response.Close();
        });
        Assert.True(Wait(Reachability.Check($"http://127.0.0.1:{port}/probe", TimeSpan.FromSeconds(5))));
    }

    /// <summary>
    /// Nothing listens on the port that FreePort has just released, so the connection is refused.
    /// </summary>
    [Fact]
    public void RefusedConnectionIsOfflineWithoutAnException() =>
        Assert.False(Wait(Reachability.Check($"http://127.0.0.1:{FreePort()}/", TimeSpan.FromSeconds(2))));

    [Fact]
    public void ErrorStatusIsOffline()
    {
        Reachability.HandlerFactory = () => new RemoteSettingsTests.AnswerHandler(HttpStatusCode.ServiceUnavailable, "");
        Assert.False(Wait(Reachability.Check("http://probe.invalid/", TimeSpan.FromSeconds(2))));
    }

    [Fact]
    public void SlowAnswerTimesOut()
    {
        Reachability.HandlerFactory = () => new SlowHandler();
        var started = DateTime.UtcNow;
        Assert.False(Wait(Reachability.Check("http://probe.invalid/", TimeSpan.FromMilliseconds(200))));
        // Lies between the 200 ms timeout and the handler's 30 seconds, so passing shows that the
        // timeout ended the request.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }

    sealed class SlowHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The delay watches the token, so a cancelled request ends here at once.
            await Task.Delay(TimeSpan.FromSeconds(30), cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. It is released before returning, so
    /// the caller should use it right away.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
