/*
 * Checks loading of scenes: the switch at the end of a frame, background loads built in stages,
 * builders and listeners that fail, and what survives a switch. Tests register builder delegates
 * under a name, ask for a load, run frames and then read a Probe's journal to see which callbacks
 * came and in what order. LoadImmediately has switched by the time it returns, while Load and
 * LoadInBackground need Frames to get anywhere. WorldTest clears the registry around each test, so
 * each registers its own scenes.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class SceneTests : WorldTest
{
    static int s_staticSurvives;

    [Fact]
    public void LoadSwitchesAtTheEndOfTheFrameKeepingSurvivorsAndStatics()
    {
        Scenes.Register("A", () => new SceneObject("inA").Add<Probe>());
        Scenes.Register("B", () => new SceneObject("inB"));
        Scenes.LoadImmediately("A");
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        // Not marked itself: it has to survive because its parent does.
        var keeperChild = new SceneObject("keeperChild", keeper.Transform);
        Probe keeperProbe = keeper.Add<Probe>();
        SceneObject inA = World.Find("inA")!;
        s_staticSurvives = 42;

        Assert.True(Scenes.Load("B"));
        // Load has only noted the request, so the old scene stays active until the frame ends.
        Assert.Equal("A", Scenes.ActiveName);
        Frames(1);

        Assert.Equal("B", Scenes.ActiveName);
        // Indices follow the order of registration from 0, so B, registered second, has 1.
        Assert.Equal(1, Scenes.Active.BuildIndex);
        Assert.True(inA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.DoesNotContain("p:destroy", keeperProbe.Journal);
        Assert.NotNull(World.Find("inB"));
        Assert.Equal(42, s_staticSurvives);
    }

    /// <summary>
    /// Kept out of line so that no temporary holding the object lingers in the test method while
    /// the collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadedA()
    {
        Scenes.Register("A", () => new SceneObject("inA") { Tag = "Car_bot" }.Add<Probe>());
        Scenes.LoadImmediately("A");
        Assert.NotNull(World.FindFirst<Probe>()); // the type has an index too
        return new WeakReference(World.FindByTag("Car_bot"));
    }

    [Fact]
    public void TheOldSceneIsLetGoWithTheSwitch()
    {
        WeakReference inA = LoadedA();
        Scenes.Register("B", () => new SceneObject("inB"));
        Assert.True(Scenes.Load("B"));
        Frames(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal("B", Scenes.ActiveName);
        // Clears only if neither the old scene, the tag lookup nor the type index still holds the
        // object.
        Assert.False(inA.IsAlive);
        Assert.Null(World.FindFirst<Probe>());
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingChanges()
    {
        Scenes.Register("A", () => new SceneObject("inA"));
        Scenes.LoadImmediately("A");
        Assert.False(Scenes.Load("Missing"));
        // Only one scene is registered, so no scene has the index 7.
        Assert.False(Scenes.Load(7));
        Frames(1);
        Assert.Equal("A", Scenes.ActiveName);
        Assert.NotNull(World.Find("inA"));
    }

    [Fact]
    public void BackgroundLoadReportsRisingProgressAndWaitsForActivation()
    {
        Scenes.Register("Loading", () => new SceneObject("bar"));
        Scenes.Register("Level", Staged);
        Scenes.LoadImmediately("Loading");

        SceneLoadOperation op = Scenes.LoadInBackground("Level")!;
        // Without this the scene would switch as soon as its builder was done, and the held state
        // below could not be seen.
        op.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            progress.Add(op.Progress);
        }

        Assert.Equal("Loading", Scenes.ActiveName);
        Assert.False(op.IsDone);
        // Ten frames are more than Staged has stages, so building is over. Progress stops at 0.9
        // while activation is withheld and reaches 1 only with the switch.
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.True(progress.Distinct().Count() >= 4, string.Join(", ", progress));
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        // Built but held: its objects exist but have had no callbacks.
        Probe held = World.FindAll<Probe>(includeInactive: true).Single();
        Assert.Empty(held.Journal);

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", Scenes.ActiveName);
        Assert.Null(World.Find("bar"));
        // The switch comes at the end of the frame, so the first-frame callback is still to come.
        Assert.Equal(new[] { "p:create", "p:enable" }, held.Journal);
    }

    [Fact]
    public void LoadDuringABackgroundLoadKeepsWhatTheBackgroundHasBuilt()
    {
        Scenes.Register("Menu", () => new SceneObject("menu"));
        Scenes.Register("Level", Staged);
        Scenes.LoadImmediately("Menu");
        SceneLoadOperation op = Scenes.LoadInBackground("Level")!;
        op.AllowActivation = false;
        Frames(2); // road and houses are built

        Scenes.Load("Menu");
        Frames(1);
        Assert.Equal("Menu", Scenes.ActiveName);
        op.AllowActivation = true;
        // The bound turns a load that never finishes into a failed assertion instead of a test
        // that hangs.
        for (int i = 0; i < 10 && !op.IsDone; i++) Frames(1);
        Frames(1);

        Assert.True(op.IsDone);
        Assert.Equal("Level", Scenes.ActiveName);
        // road and houses were built before the Menu load and cars after it. All three must be
        // there, so that load may not sweep away a scene still being built.
        foreach (string name in new[] { "road", "houses", "cars" }) Assert.NotNull(World.Find(name));
        Assert.Equal(new[] { "p:create", "p:enable", "p:first" }, World.FindFirst<Probe>()!.Journal.Take(3));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ABuilderThatFailsWhileHoldingCallbacksDoesNotHoldThemForever(bool background, bool staged)
    {
        // A staged builder that is no iterator fails when it is called, a plain one while it runs.
        Action build = () =>
        {
            // Left without its EndBuild on purpose, as the throw below gets in the way. The loader
            // has to undo the hold.
            World.BeginBuild();
            new SceneObject("half");
            throw new InvalidOperationException("bad level");
        };
        // Returning an array selects the staged overload, though build throws before the return is
        // reached.
        if (staged) Scenes.Register("Broken", () => { build(); return new[] { 1f }; });
        else Scenes.Register("Broken", build);
        var errors = new List<string>();
        Log.Message += Collect;
        try
        {
            if (background) Scenes.LoadInBackground("Broken");
            else Scenes.LoadImmediately("Broken");
            Frames(3);
        }
        finally { Log.Message -= Collect; }

        Assert.Contains(errors, e => e.Contains("bad level"));
        Probe later = new SceneObject("later").Add<Probe>();
        // A hold left open would keep this journal empty, since creation and enabling would still
        // be waiting.
        Assert.Equal(new[] { "p:create", "p:enable" }, later.Journal);

        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AListenerThatFailsOnLoadIsLoggedAndTheGameGoesOn(bool background)
    {
        Scenes.Register("Level", Staged);
        var errors = new List<string>();
        int heard = 0;
        Action<Scene> bad = _ => throw new InvalidOperationException("listener broke");
        Action<Scene> good = _ => heard++;
        // The failing listener is subscribed first, so good is heard only if one failure does not
        // cut off the rest.
        Scenes.Loaded += bad;
        Scenes.Loaded += good;
        Log.Message += Collect;
        try
        {
            if (background)
            {
                SceneLoadOperation op = Scenes.LoadInBackground("Level")!;
                op.Completed += _ => throw new InvalidOperationException("listener broke");
                for (int i = 0; i < 10 && !op.IsDone; i++) Frames(1);
            }
            else
            {
                Scenes.Load("Level");
                Frames(1);
            }
            Frames(1);
        }
        finally
        {
            // These events are static, so handlers left on them would reach into later tests.
            Log.Message -= Collect;
            Scenes.Loaded -= bad;
            Scenes.Loaded -= good;
        }

        Assert.Equal("Level", Scenes.ActiveName);
        Assert.Contains(errors, e => e.Contains("listener broke"));
        Assert.Equal(1, heard);
        // Third after create and enable: the scene's components went on to their first frame
        // despite the failure.
        Assert.Equal("p:first", World.FindFirst<Probe>()!.Journal[2]);

        void Collect(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectABuilderHangsUnderASurvivorStartsLikeTheRest(bool background)
    {
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        Probe? hung = null;
        Scenes.Register("Level", () =>
        {
            var o = new SceneObject("hud");
            hung = o.Add<Probe>();
            // The object leaves the scene being built for a parent that outlives scenes, so
            // starting only what hangs in the new scene would miss it.
            o.Transform.SetParent(keeper.Transform);
        });

        if (background) Scenes.LoadInBackground("Level");
        else Scenes.Load("Level");
        // Enough for either way of loading: build, switch, and then at least one frame in which
        // the probe ticks.
        Frames(4);

        Assert.Equal("Level", Scenes.ActiveName);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first" }, hung!.Journal.Take(3));
        Assert.True(hung.Frames > 0);
    }

    /// <summary>
    /// Builds one object per stage and yields its progress in between. Only road carries a Probe,
    /// which the background test relies on when it asks for a single one.
    /// </summary>
    static IEnumerable<float> Staged()
    {
        new SceneObject("road").Add<Probe>();
        yield return 0.25f;
        new SceneObject("houses");
        yield return 0.5f;
        new SceneObject("cars");
        yield return 0.75f;
        yield return 1f;
    }

    [Fact]
    public void RoutinesOfSurvivorsRunThroughALoad()
    {
        Scenes.Register("A", () => { });
        Scenes.Register("B", () => { });
        Scenes.LoadImmediately("A");
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        Counter c = keeper.Add<Counter>();
        int calls = 0;
        c.CallAfter(0.5f, () => calls++);
        Scenes.Load("B");
        // The call is due around frame 30, well after the switch at the end of the first frame.
        // Exactly one call shows that it was neither lost nor repeated.
        Frames(40);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PrefabSpawnedByASceneBuilderIsCreatedOnceWithItsScene()
    {
        Prefabs.Register("Cone", () => { var o = new SceneObject("Cone"); o.Add<Probe>(); return o; });
        Scenes.Register("Track", () => Prefabs.Spawn("Cone"));
        Scenes.LoadImmediately("Track");
        Probe p = World.FindFirst<Probe>()!;
        Frames(1);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first" }, p.Journal.Take(3));
        // The check above sees just the first three entries, while this one searches the whole
        // journal for a second creation.
        Assert.Equal(1, p.Journal.Count(e => e == "p:create"));
    }
}
