using System.Collections;
using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Core;

/// <summary>
/// A frame runs its phases in the order <see cref="GameLoop.Order"/> documents: each phase is seen
/// through the real thing it drives (a device poll, a component callback, the physics step's hook, a
/// trigger, a routine, a destroy, a scene switch, the sound device, the draw hook).
/// </summary>
public sealed class FrameOrderTests : WorldTest
{
    static readonly List<FramePhase> s_seen = new();

    static void Seen(FramePhase phase)
    {
        // One entry per phase: several callbacks of one phase (both sides of a trigger) read as one.
        if (s_seen.Count == 0 || s_seen[^1] != phase) s_seen.Add(phase);
    }

    sealed class Devices : IInputBackend
    {
        public void Poll(ref InputState state, float unscaledDelta) => Seen(FramePhase.Input);
    }

    sealed class Speaker : IAudioBackend
    {
        public string Name => "recording";
        public void Pump(float seconds) => Seen(FramePhase.Sound);
        public void Shutdown() { }
    }

    sealed class StepHook : IPhysicsStepHook
    {
        public void BeforeSolve(float dt) => Seen(FramePhase.PhysicsStep);
        public void AfterSolve(float dt) => Seen(FramePhase.PhysicsStep);
    }

    sealed class Recorder : Component
    {
        protected internal override void OnCreate()
        {
            StartRoutine(EveryFixedStep());
            StartRoutine(EveryFrame());
        }

        protected internal override void OnFixedStep() => Seen(FramePhase.FixedCallbacks);

        protected internal override void OnFrame()
        {
            Seen(FramePhase.FrameCallbacks);
            // Something to destroy and a scene to switch to, every frame.
            var doomed = new SceneObject("Doomed");
            doomed.Add<Doomed>();
            World.Destroy(doomed);
            Scenes.Load("Next");
        }

        protected internal override void OnAfterFrame() => Seen(FramePhase.AfterFrame);
        protected internal override void OnTriggerStaying(Collider other) => Seen(FramePhase.PhysicsEvents);

        static IEnumerator EveryFixedStep()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                Seen(FramePhase.FixedRoutines);
            }
        }

        static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Seen(FramePhase.FrameRoutines);
            }
        }
    }

    sealed class Doomed : Component
    {
        protected internal override void OnDestroyed() => Seen(FramePhase.Destroys);
    }

    void Build()
    {
        Scenes.Register("Next", () => Seen(FramePhase.SceneSwitch));
        InputSystem.UseBackend(new Devices());
        SoundSystem.Backend = new Speaker();
        GameLoop.PreparesDraw = true;
        GameLoop.BeforeDraw += () => Seen(FramePhase.DrawPreparation);

        // A trigger with a floating body inside it, so every step has a trigger callback.
        var zone = new SceneObject("Zone");
        zone.KeepAcrossLoads();
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        zone.Add<Recorder>();
        var ball = new SceneObject("Ball");
        ball.KeepAcrossLoads();
        ball.Add<SphereCollider>(s => s.Radius = 0.5f);
        ball.Add<RigidBody>(r => r.AffectedByGravity = false);
        PhysicsSystem.Get().Hook<StepHook>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AFrameRunsItsPhasesInTheDocumentedOrder(int fixedSteps)
    {
        Build();
        for (int i = 0; i < 3; i++) GameLoop.RunFrame(Time.FixedStep); // past first-frame callbacks and the trigger's entry
        s_seen.Clear();

        GameLoop.RunFrame(Time.FixedStep * fixedSteps);

        var expected = new List<FramePhase>();
        foreach (FramePhase phase in GameLoop.Order)
        {
            bool perStep = phase is FramePhase.FixedCallbacks or FramePhase.PhysicsStep or FramePhase.PhysicsEvents or FramePhase.FixedRoutines;
            if (!perStep) expected.Add(phase);
            else if (phase == FramePhase.FixedCallbacks)
                for (int s = 0; s < fixedSteps; s++)
                    expected.AddRange([FramePhase.FixedCallbacks, FramePhase.PhysicsStep, FramePhase.PhysicsEvents, FramePhase.FixedRoutines]);
        }
        Assert.Equal(string.Join(", ", expected), string.Join(", ", s_seen));
    }

    [Fact]
    public void NoSubsystemJoinsTheLoopFromAModuleInitializer()
    {
        var found = typeof(GameLoop).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ModuleInitializerAttribute), false))
            .Select(m => m.DeclaringType!.Name + "." + m.Name);
        Assert.Empty(found);
    }

    [Fact]
    public void TheDocumentedOrderNamesEveryPhaseOnce()
    {
        Assert.Equal(Enum.GetValues<FramePhase>().Order(), GameLoop.Order.Order());
    }
}
