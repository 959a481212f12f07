/*
 * Pins the order and number of component callbacks as objects are created, switched on and off,
 * spawned from prefabs and destroyed. Tests build objects, run frames with Frames, then compare
 * the journal that Probe writes or the counts that Counter keeps. Exact journals depend on the
 * frame number, because at 1/60 s per frame the first frame holds no 0.02 s fixed step while the
 * second holds one. The nested components each provoke one case: a field set late, a throwing
 * callback and an object created in mid-frame.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    /// <summary>
    /// Drops an entry only when it equals the one before it and is a frame, fixed or after entry.
    /// So p:frame, p:frame, p:after becomes p:frame, p:after, while a doubled p:create stays and
    /// still fails a comparison.
    /// </summary>
    static List<string> Compact(List<string> journal)
    {
        // Collapse runs of per-frame callbacks so the order reads at a glance.
        var result = new List<string>();
        foreach (string e in journal)
            if (result.Count == 0 || result[^1] != e || !(e.EndsWith(":frame") || e.EndsWith(":fixed") || e.EndsWith(":after")))
                result.Add(e);
        return result;
    }

    [Fact]
    public void ObjectCreatedActiveRunsCreateEnableFirstThenSteps()
    {
        var o = new SceneObject("a");
        Probe p = o.Add<Probe>();
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);

        Frames(2); // 1/60 s each: the first frame holds no fixed step, the second one does
        Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame", "p:after", "p:fixed", "p:frame", "p:after" }, p.Journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedWhenTheObjectFirstBecomesActive()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        Probe p = o.Add<Probe>();
        Frames(3);
        Assert.Empty(p.Journal);

        // Create and enable run inside SetActive itself; p:first waits for the next frame.
        o.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);
        Frames(1);
        Assert.Equal("p:first", p.Journal[2]);

        // Toggling off and on repeats only disable and enable; create and first must not come a
        // second time.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(1, p.Journal.Count(e => e == "p:create"));
        Assert.Equal(2, p.Journal.Count(e => e == "p:enable"));
        Assert.Equal(1, p.Journal.Count(e => e == "p:disable"));
        Assert.Equal(1, p.Journal.Count(e => e == "p:first"));
    }

    [Fact]
    public void ChildOfInactiveParentWaitsForTheParent()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        Probe p = child.Add<Probe>();
        // ActiveSelf is the object's own switch, while ActiveInHierarchy also needs the parent to
        // be active.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Empty(p.Journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndDisablesFirst()
    {
        var o = new SceneObject("a");
        var child = new SceneObject("b", o.Transform);
        Probe p = o.Add<Probe>();
        Probe c = child.Add<Probe>(x => x.Label = "c");
        Frames(1);
        p.Journal.Clear();
        c.Journal.Clear();

        // Destroy only queues the object: it still gets the callbacks of the coming frame, here
        // the second one with its single fixed step, and then disable and destroy.
        World.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.Empty(p.Journal);
        Frames(1);

        Assert.True(o.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "p:fixed", "p:frame", "p:after", "p:disable", "p:destroy" }, Compact(p.Journal));
        Assert.Equal(new[] { "c:fixed", "c:frame", "c:after", "c:disable", "c:destroy" }, Compact(c.Journal));
        Assert.Null(World.Find("a"));
        int frames = p.Frames;
        Frames(3);
        Assert.Equal(frames, p.Frames);
    }

    [Fact]
    public void DisabledComponentGetsNoCallbacks()
    {
        var o = new SceneObject("a");
        // Enabled is cleared in the setup action, before the component could be enabled, so the
        // journal holds create alone. A line later would be too late, because Add on an active
        // object enables at once.
        Probe p = o.Add<Probe>(x => x.Enabled = false);
        Assert.Equal(new[] { "p:create" }, p.Journal);
        Frames(10);
        Assert.Equal(0, p.Frames + p.FixedSteps + p.AfterFrames);
        Assert.DoesNotContain("p:first", p.Journal);

        // The postponed OnFirstFrame is not lost; it comes once the component is enabled.
        p.Enabled = true;
        Frames(2);
        Assert.Contains("p:first", p.Journal);
        Assert.True(p.Frames > 0);
        Assert.False(p.IsActiveAndEnabled == false);

        p.Enabled = false;
        int frames = p.Frames;
        Frames(5);
        Assert.Equal(frames, p.Frames);
        Assert.Equal("p:disable", p.Journal[^1]);
    }

    [Fact]
    public void SetupRunsBeforeCreateAndPrefabFieldsAreInPlace()
    {
        var seen = new List<float>();
        Prefabs.Register("Lamp", () =>
        {
            var root = new SceneObject("Lamp");
            var h = root.Add<HeightWatcher>();
            h.Height = 7; // set after Add: creation must wait for the builder
            h.Seen = seen;
            return root;
        });
        SceneObject? lamp = Prefabs.Spawn("Lamp", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotNull(lamp);
        // Had OnCreate run inside Add, Height would still have been 0 and would have gone into the
        // component's own list, leaving seen empty.
        Assert.Equal(new[] { 7f }, seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), lamp!.Transform.Position);
        Assert.Null(Prefabs.Spawn("Nothing"));
    }

    sealed class HeightWatcher : Component
    {
        public float Height;
        public List<float> Seen = new();
        protected internal override void OnCreate() => Seen.Add(Height);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersGoOn()
    {
        var errors = new List<string>();
        Log.Message += OnLog;
        try
        {
            new SceneObject("bad").Add<Thrower>();
            Counter good = new SceneObject("good").Add<Counter>();
            Frames(3);
            // A full count of 3 shows that Thrower's exception stops neither the loop nor the
            // other component.
            Assert.Equal(3, good.Frames);
            Assert.Contains(errors, e => e.Contains("Thrower.OnFrame") && e.Contains("\"bad\""));
        }
        finally { Log.Message -= OnLog; }

        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ObjectsAddedDuringAFrameStartOnTheNextOne()
    {
        var spawner = new SceneObject("spawner").Add<Spawner>();
        Frames(1);
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(0, spawner.Spawned!.Frames);
        Frames(1);
        Assert.Equal(1, spawner.Spawned.Frames);
    }

    sealed class Spawner : Component
    {
        public Counter? Spawned;
        protected internal override void OnFrame()
        {
            // Fills the field once; without ??= the second frame would replace the counter, and
            // the test's count of 1 could not be reached.
            Spawned ??= new SceneObject("spawned").Add<Counter>();
        }
    }
}
