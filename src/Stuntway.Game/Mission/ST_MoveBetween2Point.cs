using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// A piece going out from one point to another and back, waiting <see cref="stayToStartTime"/> at the
/// first point before each trip (and for its trigger, when it has one). Freezes once the car has exploded.
/// </summary>
public sealed class ST_MoveBetween2Point : Component
{
    public Transform? Point1, Point2;
    public Vector3 LockedPoint1, LockedPoint2;
    public ST_TriggerCheck? Trigger;
    /// <summary>Enabled while the piece waits at the first point; off while it is out.</summary>
    public Collider? StopCollider;
    public bool Loop = true;
    public float MoveTime = 5;
    public float stayToStartTime;
    public float localTime;
    /// <summary>The designer's start phase.</summary>
    public float Offset;
    public bool IsWorking = true;
    public float CurrentOffset;
    public bool Move1To2 = true;

    protected override void OnFirstFrame()
    {
        LockedPoint1 = Point1?.Position ?? Transform.Position;
        LockedPoint2 = Point2?.Position ?? Transform.Position;
        CurrentOffset = Offset;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (Trigger.Alive())
        {
            if (Trigger!.IsTriggerEnter)
            {
                localTime += dt;
                if (localTime > stayToStartTime) IsWorking = true;
            }
        }
        else localTime += dt;

        if (!IsWorking || localTime <= stayToStartTime || Data.GO_ExplodeCar) return;

        if (Move1To2) CurrentOffset += dt / MoveTime;
        else if (Loop) CurrentOffset -= dt / MoveTime;

        if (CurrentOffset > 1)
        {
            Move1To2 = false;
            if (StopCollider.Alive()) StopCollider!.Enabled = false;
        }
        else if (CurrentOffset < 0)
        {
            Move1To2 = true;
            localTime = 0;
            if (StopCollider.Alive()) StopCollider!.Enabled = true;
        }
        Transform.Position = Vector3.Lerp(LockedPoint1, LockedPoint2, Math.Clamp(CurrentOffset, 0, 1));
    }
}
