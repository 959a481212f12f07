using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.Controls;

/// <summary>
/// An on-screen steering wheel: a finger turns it about its centre up to a limit each way, and released
/// it springs back. Pointer positions are screen pixels with y up. With <see cref="WriteTouchSteer"/> on (the wheel steering option) it steers the car.
/// </summary>
public class SteerByWheel : Component
{
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;
    /// <summary>Copies the wheel into the car's steering each frame.</summary>
    public bool WriteTouchSteer;
    /// <summary>The image's rotation about the screen normal, in degrees (clockwise negative, as drawn).</summary>
    public float ImageRotation;

    const float CentreDeadRadius = 20f;

    public float GetAngle() => wheelAngle;
    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    /// <summary>Angle in degrees between the screen's up and the finger, seen from the centre (0 to 180).</summary>
    public float FingerAngle(Vector2 p)
    {
        Vector2 d = p - centerPoint;
        if (d == Vector2.Zero) return 0;
        float cos = Math.Clamp(d.Y / d.Length(), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    public void PressEvent(Vector2 position)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = FingerAngle(position);
    }

    public void DragEvent(Vector2 position)
    {
        float a = FingerAngle(position);
        if (Vector2.Distance(position, centerPoint) > CentreDeadRadius)
        {
            float diff = a - wheelPrevAngle;
            if (position.X > centerPoint.X) wheelAngle += diff;
            else wheelAngle -= diff;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(Vector2 position)
    {
        DragEvent(position);
        wheelBeingHeld = false;
    }

    protected override void OnFrame()
    {
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > 1e-4f)
        {
            float step = wheelReleasedSpeed * Time.Delta;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        ImageRotation = -wheelAngle;
        if (WriteTouchSteer) Data.TouchSteerGS = GetClampedValue();
    }
}
