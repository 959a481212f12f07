using Stuntway.Engine.Core;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Game.Vehicles;

/// <summary>Wakes a resting wheel with a touch of motor torque so the car can be pushed; goes when disabled.</summary>
public sealed class WheelPush : Component
{
    public const float WakeTorque = 1e-10f;

    protected override void OnFirstFrame()
    {
        if (TryGet(out WheelCollider wheel)) wheel.MotorTorque = WakeTorque;
    }

    protected override void OnDisabled()
    {
        if (!IsDestroyed) World.Destroy(this);
    }
}
