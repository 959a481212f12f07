/*
 * Tests delayed and conditional actions, the connection listener and the scene container under a
 * headless host with frames of 0.05 s. The constructor registers two small scenes and starts in
 * the first. The calls under test only schedule work, so nothing happens until the host is
 * stepped, and each test counts the calls that follow. Dispose clears the static HTTP handler
 * factory and service configuration so that neither reaches the next test.
 */
using System.Net;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.Core;

public sealed class OperationsRuntimeTests : IDisposable
{
    readonly HeadlessHost _host;

    public OperationsRuntimeTests()
    {
        TestState.Fresh();
        Scenes.Register("RuntimeTestA", () => new SceneObject("a"));
        Scenes.Register("RuntimeTestB", () => new SceneObject("b"));
        _host = HeadlessHost.Start("RuntimeTestA", 0.05f);
    }

    public void Dispose()
    {
        Reachability.HandlerFactory = null;
        ServiceConfig.Use(null);
    }

    [Fact]
    public void RunWithDelayGoesOnThroughASceneLoadAndUsesRealTime()
    {
        int calls = 0;
        Time.Scale = 0; // real time: a paused game still counts down
        OperationsRuntime.RunWithDelay(() => calls++, 1f);
        // Four frames before the scene load and four after make 0.4 s, less than the delay of 1 s.
        // The 0.75 s that follow bring the total to 1.15 s, and the last 2 s show that the action
        // does not repeat.
        _host.Step(4);
        Scenes.Load("RuntimeTestB");
        _host.Step(4);
        Assert.Equal("RuntimeTestB", Scenes.ActiveName);
        Assert.Equal(0, calls);
        _host.RunSeconds(0.75);
        Assert.Equal(1, calls);
        _host.RunSeconds(2);
        Assert.Equal(1, calls);
        // The helper object that runs the delays must outlive the scene load and must not be
        // created twice.
        Assert.Equal(1, World.Objects.Count(o => o.Name == "OperationsRuntime"));
    }

    [Fact]
    public void RunWithDelayRefusesNoActionAndNegativeDelay()
    {
        int calls = 0;
        OperationsRuntime.RunWithDelay(null, 0);
        OperationsRuntime.RunWithDelay(() => calls++, -1);
        // Adding 10 instead of 1 tells the calls apart: a total of exactly 10 means that this one
        // ran and the negative delay was dropped, not run at once.
        LiveOperations.RunWithDelay(() => calls += 10, 0.1f);
        _host.RunSeconds(1);
        Assert.Equal(10, calls);
    }

    [Theory]
    [InlineData(0.5, 1)]   // becomes active in time
    [InlineData(-1, 0)]    // stays inactive
    [InlineData(3, 0)]     // too late for a 2 s wait
    public void RunWhenActiveWaitsForTheObject(double activateAfter, int expectedCalls)
    {
        var go = new SceneObject("waited");
        go.SetActive(false);
        int calls = 0;
        OperationsRuntime.RunWhenActive(() => calls++, go, 2f);
        // 100 frames are 5 s, enough to pass both the 2 s wait and the late activation at 3 s. A
        // negative activateAfter means that the object is never switched on.
        for (int frame = 0; frame < 100; frame++)
        {
            if (activateAfter >= 0 && Time.SinceStart >= activateAfter) go.SetActive(true);
            _host.Step();
        }
        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void RunWhenActiveGivesUpWhenTheObjectIsDestroyed()
    {
        var go = new SceneObject("doomed");
        go.SetActive(false);
        int calls = 0;
        OperationsRuntime.RunWhenActive(() => calls++, go, 5f);
        // Two frames let the wait get under way, so the object disappears in the middle of it. The
        // 6 s after that go beyond the 5 s limit.
        _host.Step(2);
        World.Destroy(go);
        _host.RunSeconds(6);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void EnableObjectWithDelaySkipsAnObjectDestroyedMeanwhile()
    {
        var kept = new SceneObject("kept");
        var doomed = new SceneObject("doomed");
        OperationsRuntime.EnableObjectWithDelay(kept, false, 0.5f);
        OperationsRuntime.EnableObjectWithDelay(doomed, false, 0.5f);
        // One frame is 0.05 s, so the object is destroyed while its 0.5 s delay is still running.
        // The kept object shows that the delays did run out.
        _host.Step();
        World.Destroy(doomed);
        _host.RunSeconds(1);
        Assert.False(kept.ActiveSelf);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void ListenerChecksAfterOneSecondAndASecondListenerRemovesItself()
    {
        // The check needs an address, and the handler set below answers in place of the network.
        ServiceConfig.Use(new ServiceConfig { ReachabilityUrl = "http://probe.invalid/" });
        Reachability.HandlerFactory = () => new OkHandler();
        ListenerObject listener = ListenerObject.Instance;
        var extra = new SceneObject("extra listener");
        extra.Add<ListenerObject>();
        _host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(listener, ListenerObject.Instance);
        // Only one frame has passed, so the first check is not due yet. The time test at the end
        // confirms that it waited at least a second.
        Assert.False(listener.HasConnection);
        Assert.True(_host.RunUntil(() => listener.HasConnection, 200));
        Assert.True(Time.SinceStart >= 1.0);
    }

    [Fact]
    public void ListenerWithoutAnAddressStaysOffline()
    {
        ServiceConfig.Use(new ServiceConfig());
        ListenerObject listener = ListenerObject.Instance;
        // Four seconds are well past the first check at one second, so being offline is a result
        // and not just a matter of asking too early.
        _host.RunSeconds(4);
        Assert.False(listener.HasConnection);
    }

    [Fact]
    public void SceneContainerSwitchesItsObject()
    {
        var root = new SceneObject("root");
        var container = root.Add<SceneContainer>();
        Assert.Same(container, SceneContainer.Instance);
        container.Disable();
        Assert.False(root.ActiveSelf);
        // Enable has to work while its own object is inactive, because Disable has just switched
        // that object off.
        container.Enable();
        Assert.True(root.ActiveSelf);
    }

    /// <summary>
    /// Answers each request at once with status 200 and a finished task, so the timing in the test
    /// comes from the listener alone.
    /// </summary>
    sealed class OkHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
    }
}
