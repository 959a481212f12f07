/*
 * Tests that the world survives callbacks which add, move, destroy or reactivate objects while it
 * is walking the tree. Meddler carries the change: a test stores an action in it, then starts a
 * walk by destroying, activating or resetting, and the action runs in the middle of it. Build
 * makes the small tree most of the cases share, and Arrange picks the action for a named change.
 * Afterwards the tests check both the objects involved and the world as a whole.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

/// <summary>Runs a test-given action from its lifecycle callbacks, to change the tree mid-callback.</summary>
internal sealed class Meddler : Component
{
    /// <summary>
    /// A callback whose field is null does nothing, so a test sets only the one it needs. Fields
    /// set late miss the callbacks that have already run.
    /// </summary>
    public Action<Meddler>? Enabling, Disabling, Destroying;
    protected internal override void OnEnabled() => Enabling?.Invoke(this);
    protected internal override void OnDisabled() => Disabling?.Invoke(this);
    protected internal override void OnDestroyed() => Destroying?.Invoke(this);
}

/// <summary>Callbacks that change the object tree while the world walks it.</summary>
public class CallbackChangeTests : WorldTest
{
    // root with children a and b; the meddler sits on a
    sealed record Tree(SceneObject Root, SceneObject A, SceneObject B, Meddler M);

    /// <summary>
    /// a is made before b, so changes made from a's callback can affect a sibling that the walk has
    /// yet to reach.
    /// </summary>
    static Tree Build()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        root.Add<Probe>();
        return new Tree(root, a, b, a.Add<Meddler>());
    }

    /// <summary>
    /// The names are the keys of the switch in Arrange. A new name needs a case there, or the test
    /// would run without any change to the tree.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "disable: a leaves its parent",
        "disable: a adds a component to itself",
        "disable: b is destroyed at once",
        "destroy: a leaves its parent",
        "destroy: a sibling component is destroyed at once",
        "destroy: b leaves its parent",
    };

    static void Arrange(Tree t, string change)
    {
        switch (change)
        {
            case "disable: a leaves its parent": t.M.Disabling = m => m.Transform.SetParent(null); break;
            case "disable: a adds a component to itself": t.M.Disabling = m => m.Owner.Add<Counter>(); break;
            case "disable: b is destroyed at once": t.M.Disabling = _ => World.DestroyNow(t.B); break;
            case "destroy: a leaves its parent": t.M.Destroying = m => m.Transform.SetParent(null); break;
            case "destroy: a sibling component is destroyed at once":
                // Added after the Meddler, so the callback destroys a component that sits behind
                // it on the same object.
                t.A.Add<Counter>();
                t.M.Destroying = m => World.DestroyNow(m.Owner.Get<Counter>());
                break;
            case "destroy: b leaves its parent": t.M.Destroying = _ => t.B.Transform.SetParent(null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void DestroyingATreeWhoseCallbacksChangeItDoesNotStopTheFrame(string change)
    {
        Tree t = Build();
        Arrange(t, change);
        // A failure that the world catches and logs would not surface as an exception, so the log
        // is watched as well.
        var errors = new List<string>();
        Log.Message += Collect;
        try
        {
            World.Destroy(t.Root);
            Frames(2);
        }
        finally { Log.Message -= Collect; }

        Assert.True(t.Root.IsDestroyed);
        Assert.Empty(errors);
        // Whatever left the tree before it was destroyed lives on at the root; the rest is gone.
        foreach (SceneObject o in new[] { t.A, t.B })
        {
            // a and b may each survive or not, depending on the change. A survivor must have no
            // parent, and the destroyed root must not list it as a child.
            if (o.Exists) Assert.Null(o.Transform.Parent);
            Assert.DoesNotContain(o, t.Root.Transform.Children.Select(c => c.Owner).Where(x => x.Exists));
        }
        // Holds for the whole world: no listed object may hang under a destroyed one.
        Assert.All(World.Objects, o => Assert.True(o.Transform.Parent == null || o.Transform.Parent.Owner.Exists));

        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActivatingATreeWhoseChildLeavesInItsCallbackVisitsEveryChild(bool leaveOnEnable)
    {
        Tree t = Build();
        // Turned off before any action is set, so this first walk changes nothing in the tree.
        t.Root.SetActive(false);
        if (leaveOnEnable) t.M.Enabling = m => m.Transform.SetParent(null);
        else t.M.Disabling = m => m.Transform.SetParent(null);
        // Sits on the second child. When a leaves, b moves from index 1 to 0, and a walk that
        // simply counted on through the live list would skip it.
        Meddler onB = t.B.Add<Meddler>();

        if (leaveOnEnable) t.Root.SetActive(true);
        else { t.Root.SetActive(true); t.Root.SetActive(false); }

        Assert.Null(t.A.Transform.Parent);
        // Once detached, a depends only on its own flag, which is still on, so it is active in
        // both cases, even though the second one ends with the root turned off.
        Assert.True(t.A.ActiveInHierarchy);
        Assert.Equal(t.Root.ActiveSelf, onB.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetAlsoEndsObjectsMadeWhileTheWorldIsTornDown(bool onDestroy)
    {
        var spawned = new List<SceneObject>();
        Meddler m = new SceneObject("spawner").Add<Meddler>();
        // Makes a new object with a component in the middle of the teardown, so one pass over the
        // objects known at the start would not be enough.
        Action<Meddler> spawn = _ => { var o = new SceneObject("debris"); o.Add<Counter>(); spawned.Add(o); };
        if (onDestroy) m.Destroying = spawn; else m.Disabling = spawn;

        World.Reset();

        Assert.NotEmpty(spawned);
        Assert.All(spawned, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, World.ObjectCount);

        // The world after the reset is whole: destroying a leftover does not touch newer objects.
        Counter fresh = new SceneObject("fresh").Add<Counter>();
        // This object was already ended by the reset. Destroying it again must leave the newer
        // object listed and still getting its frames.
        World.DestroyNow(spawned[0]);
        Frames(1);
        Assert.Equal(1, fresh.Frames);
        Assert.Same(fresh.Owner, World.Find("fresh"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectTurnedBackOnWhileItIsTurnedOffEndsUpWhole(bool onParent)
    {
        Tree t = Build();
        // Added after the Meddler on a, so in that case the object is turned on again from a
        // callback that comes before this component in the list.
        Probe later = t.A.Add<Probe>();
        Meddler m = onParent ? t.Root.Add<Meddler>() : t.M;
        SceneObject target = onParent ? t.Root : t.A;
        bool once = false;
        // The flag limits this to the first disable; without it, each later one would turn the
        // target on again.
        m.Disabling = _ => { if (!once) { once = true; target.SetActive(true); } };

        target.SetActive(false);

        Assert.True(target.ActiveInHierarchy);
        Assert.True(t.M.IsActiveAndEnabled);
        Assert.True(later.IsActiveAndEnabled);
        // Whatever was called in between, the last entry must be an enable, so that the
        // component's own view agrees with its state.
        Assert.Equal("p:enable", later.Journal[^1]);
    }

    [Fact]
    public void AComponentEnabledWhileABuildHoldsCallbacksGoesLiveWhenTheBuildEnds()
    {
        Probe p = new SceneObject("camera").Add<Probe>();
        // Turned off first, so that enabling it inside the build is a real change. This accounts
        // for the first three journal entries.
        p.Enabled = false;

        World.BeginBuild();
        p.Enabled = true;
        World.EndBuild();

        Assert.True(p.IsActiveAndEnabled);
        // The exact list also shows that the held enable is delivered once, neither lost nor
        // doubled.
        Assert.Equal(new[] { "p:create", "p:enable", "p:disable", "p:enable" }, p.Journal);
    }

    [Fact]
    public void ParentingUnderADestroyedObjectIsRefusedAndLogged()
    {
        var gone = new SceneObject("gone");
        World.DestroyNow(gone);
        var spark = new SceneObject("spark");
        Probe p = spark.Add<Probe>();
        var warnings = new List<string>();
        Log.Message += Collect;
        try { spark.Transform.SetParent(gone.Transform); }
        finally { Log.Message -= Collect; }

        // The refused move leaves the object as it was, a live root object, with a single warning
        // to tell of it.
        Assert.Null(spark.Transform.Parent);
        Assert.True(p.IsActiveAndEnabled);
        Assert.Single(warnings);

        void Collect(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
    }

    [Fact]
    public void APrefabThatFailsHalfWayLeavesNothingBehind()
    {
        Prefabs.Register("Car", () =>
        {
            var body = new SceneObject("body");
            body.Add<Probe>();
            new SceneObject("wheel", body.Transform).Add<Probe>();
            // Not a child of body, so destroying that tree alone would leave it behind. The
            // cleanup must cover everything the failed build made.
            new SceneObject("loose").Add<Probe>();
            throw new InvalidOperationException("no engine");
        });
        var keep = new SceneObject("keep");

        // The exception does not reach the caller; the failure shows as null.
        Assert.Null(Prefabs.Spawn("Car"));
        Frames(1);

        // The object made before the spawn must be the only one left, so the cleanup may not reach
        // beyond the failed build.
        Assert.Equal(new[] { keep }, World.Objects);
        Assert.Empty(World.FindAll<Probe>(includeInactive: true));
    }
}
