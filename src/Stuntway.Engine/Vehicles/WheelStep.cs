using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>
/// The wheels of one physics world, stepped through the physics step's hook: suspension and tyre forces
/// before the solver, wheel poses after it. A wheel registers itself when it is enabled.
/// </summary>
internal sealed class WheelStep : IPhysicsStepHook
{
    readonly List<WheelCollider> _wheels = new();

    public static void Add(WheelCollider w)
    {
        if (w.Slot >= 0) return;
        WheelStep step = PhysicsSystem.Get().Hook<WheelStep>();
        w.Slot = step._wheels.Count;
        step._wheels.Add(w);
    }

    public static void Remove(WheelCollider w)
    {
        if (w.Slot < 0) return;
        if (PhysicsSystem.Current?.FindHook<WheelStep>() is { } step && w.Slot < step._wheels.Count && ReferenceEquals(step._wheels[w.Slot], w))
        {
            int last = step._wheels.Count - 1;
            if (w.Slot != last)
            {
                step._wheels[w.Slot] = step._wheels[last];
                step._wheels[w.Slot].Slot = w.Slot;
            }
            step._wheels.RemoveAt(last);
        }
        w.Slot = -1;
    }

    public void BeforeSolve(float dt)
    {
        // Every wheel counts its braking before any works out its forces.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].CountBraking(true);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].CountBraking(false);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].StepSuspension(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyForces();
    }

    public void AfterSolve(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].UpdatePose();
    }
}
