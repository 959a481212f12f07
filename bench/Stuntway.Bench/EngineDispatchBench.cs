using System.Diagnostics;
using Stuntway.Engine.Core;

namespace Stuntway.Bench;

/// <summary>Cost of the frame loop's dispatch for many components with per-frame and fixed-step work.</summary>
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
        World.Reset();
    }
}
