using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// A part swinging about one of its axes, angle = sin(time × speed) × amplitude; without
/// <see cref="Loop"/> it makes one swing to the extreme and stays there. Freezes once the car has exploded.
/// </summary>
public sealed class ST_QuaternionRotate : Component
{
    public enum directionRotation
    {
        none = 0,
        fwdX = 1,
        fwdY = 2,
        fwdZ = 3,
    }

    public ST_TriggerCheck? Trigger;
    public directionRotation setDirectionRotation;
    public bool Loop = true;
    /// <summary>Amplitude in degrees.</summary>
    public int angle;
    public float currentAngle;
    /// <summary>Angular frequency in radians per second.</summary>
    public float speed;
    public float startPosX, startPosY, startPosZ;
    public bool IsWorking;
    public bool stop;

    protected override void OnFirstFrame()
    {
        stop = false;
        currentAngle = angle;
        Vector3 e = Transform.LocalEulerDegrees;
        (startPosX, startPosY, startPosZ) = (e.X, e.Y, e.Z);
        IsWorking = Trigger == null;
        Swing();
    }

    protected override void OnFixedStep()
    {
        if (Trigger.Alive() && Trigger!.IsTriggerEnter) IsWorking = true;
        if (!IsWorking || Data.GO_ExplodeCar) return;
        currentAngle = angle;
        float a = Swing();
        if (!Loop && (setDirectionRotation == directionRotation.none || MathF.Abs(a) >= currentAngle - 1)) stop = true;
        if (!stop) Transform.LocalEulerDegrees = new Vector3(startPosX, startPosY, startPosZ);
    }

    float Swing()
    {
        float a = MathF.Sin((float)Time.SinceStart * speed) * currentAngle;
        switch (setDirectionRotation)
        {
            case directionRotation.none: startPosX = startPosY = startPosZ = 0; return 0;
            case directionRotation.fwdX: startPosX = a; break;
            case directionRotation.fwdY: startPosY = a; break;
            case directionRotation.fwdZ: startPosZ = a; break;
        }
        return a;
    }
}
