using System.Diagnostics;
using Stuntway.Engine.Core;

namespace Stuntway.Bench;

/// <summary>Cost of the frame loop's dispatch for many components with per-frame and fixed-step work, and of
/// finding by tag and by type among them.</summary>
public sealed class EngineDispatchBench : IBenchSuite
{
    public string Name => "engine";

    sealed class Busy : Component
    {
        public float Acc;
        protected internal override void OnFrame() => Acc += Time.Delta;
        protected internal override void OnFixedStep() => Acc -= Time.Delta * 0.5f;
    }

    sealed class Idle : Component { }

    sealed class Rare : Component { }

    public void Run(Action<string, double, string> report)
    {
        World.Reset();
        const int count = 10_000;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("obj" + i);
            o.Add<Busy>();
            o.Add<Idle>(); // costs nothing per frame: it overrides no per-frame hook
        }
        // 1/50 s frames: exactly one fixed step per frame, so each frame pays both callbacks.
        const float dt = 0.02f;
        for (int i = 0; i < 300; i++) GameLoop.RunFrame(dt);

        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) GameLoop.RunFrame(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        report("engine.dispatch_10k_components_per_frame", sw.Elapsed.TotalMilliseconds / frames, "ms");
        report("engine.dispatch_allocations_per_frame", (double)allocated / frames, "bytes");
        Finds(report);
        World.Reset();
    }

    // The sought object is made last among the 10,000, where a search of every object would find it.
    static void Finds(Action<string, double, string> report)
    {
        var target = new SceneObject("target") { Tag = Tags.Player };
        target.Add<Rare>();
        // A few re-tags and destroys first, so the indexes are measured as the game leaves them.
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("passing") { Tag = Tags.Player };
            o.Tag = Tags.Untagged;
            World.DestroyNow(o);
        }
        const int calls = 1_000_000;
        object? sink = null;
        for (int i = 0; i < 1000; i++) sink = World.FindByTag(Tags.Player);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) sink = World.FindByTag(Tags.Player);
        double byTag = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        sw.Restart();
        for (int i = 0; i < calls; i++) sink = World.FindFirst<Rare>();
        double byType = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!ReferenceEquals(sink, target.Get<Rare>())) throw new InvalidOperationException("the finds found the wrong object");
        report("engine.find_by_tag_10k", byTag, "us");
        report("engine.find_first_by_type_10k", byType, "us");
        report("engine.find_alloc", (double)allocated / (2 * calls), "bytes/call");
    }
}
