using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Mission;

/// <summary>Airborne, the car falls faster and stops tumbling; on the ground it turns freely. Only at normal speed of time.</summary>
public class CarRotateInAir : Component
{
    public float PowerDown = 100f;
    public float angalarDragOnGround = 0.05f;
    public float angalarDragInAir = 10f;
    /// <summary>Kept for the designer; nothing reads it.</summary>
    public float Power = 100f;

    public RigidBody? car;
    public AxisCarController? CarInput;
    public Drivetrain? CarDrivetrain;
    public bool isOnGround;

    protected override void OnFirstFrame()
    {
        car = Get<RigidBody>();
        CarInput = Get<AxisCarController>();
        CarDrivetrain = Get<Drivetrain>();
    }

    protected override void OnFixedStep()
    {
        if (Time.Scale != 1f || car == null || CarDrivetrain == null) return;
        isOnGround = CarDrivetrain.OnGround;
        if (isOnGround) car.AngularDrag = angalarDragOnGround;
        else
        {
            car.AddForce(-MathX.Up * PowerDown);
            car.AngularDrag = angalarDragInAir;
        }
    }
}
