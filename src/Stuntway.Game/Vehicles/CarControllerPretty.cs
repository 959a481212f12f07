/*
 * Turns steering, throttle and brake inputs into wheel torques, and works out gear, clutch and
 * engine speed from the motion that results. Initialization has to run before Move, since it finds
 * the body and copies the tuned torque that Drive uses. Each Move measures the speed, drives the
 * wheels with the clutch left by the step before, updates the engine speed, and then lets GearBox
 * set clutch and gear for the next step. Flags on the traffic AI choose between forward, reverse
 * and braking; without an AI no motor torque is written.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Vehicles;

/// <summary>
/// The traffic car's own drive model over four (or more) wheel colliders: steering, brakes, motor
/// torque by drive type, an automatic gearbox with a clutch, and a simulated engine speed. It decides
/// nothing: the traffic AI calls <see cref="Move"/> every fixed step and keeps the movement flags
/// this reads. The body effects (dents, lamps, smoke, sounds) are in the other half of the class.
/// </summary>
public sealed partial class CarControllerPretty : Component
{
    public AITraficCarController? AICarController;

    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    /// <summary>
    /// Order matters: 0 and 1 steer and drive in front-wheel drive, 2 and 3 drive in back-wheel
    /// drive, and those from 2 on take the handbrake. Entries may be null.
    /// </summary>
    public WheelCollider?[] m_WheelColliders = new WheelCollider?[4];
    public SceneObject?[] m_WheelMeshes = new SceneObject?[4];
    public WheelCollider[] m_ExtraRearWheelsCollider = [];
    public SceneObject[] m_ExtraRearWheelsMeshes = [];
    public bool applyEngineTorqueToExtraRearWheelColliders = true;
    public Transform? m_COM;

    public float m_MaximumSteerAngle = 35;
    public float defSteerAngle;
    public float m_FullTorqueOverAllWheels = 2000;
    public float m_CurrentTorque;
    public float m_BrakeTorque = 20000;
    /// <summary>
    /// Sets the unit of speed, and with it the unit in which gearSpeed and the AI's maximumSpeed
    /// are compared.
    /// </summary>
    public SpeedType m_SpeedType = SpeedType.MPH;
    public float m_Topspeed = 100;
    public int NoOfGears = 5;
    /// <summary>
    /// Entry g is the speed around which gear g hands over to the next one; GearBox adds a margin
    /// on either side.
    /// </summary>
    public float[] gearSpeed = [8, 17, 24, 33, 50];

    /// <summary>Torque per gear; only its length matters: the car pulls forward in the gears it covers.</summary>
    public float[] engineTorqueCurve = [];
    public int minEngineRPM = 1500, maxEngineRPM = 6000;

    public float m_SteerAngle;
    public int currentGear;
    public bool changingGear;
    /// <summary>
    /// 0 is fully engaged and passes all the torque, 1 is fully open and passes none.
    /// </summary>
    public float clutchInput;
    public float speed;
    public float engineRPM;
    /// <summary>
    /// A factor on throttle and engine speed that CalculateRpm sets back to 1, so a 0 written from
    /// outside cuts the fuel for one Move only.
    /// </summary>
    public int fuelInput = 1;
    public Transform? m_RigTransform;
    public Transform? Camera;
    public WheelCollider? m_WheelCollidersLeft;
    public Setup setup;

    RigidBody? _rigidbody;
    Quaternion[] _wheelMeshLocalRotations = new Quaternion[4];
    float _gearChangeLeft; // seconds until the change in progress lands
    /// <summary>
    /// Takes effect when the change lands; until then currentGear still names the old gear.
    /// </summary>
    int _gearTarget;

    public float AccelInput { get; set; }
    public float BrakeInput { get; set; }
    public float CurrentSteerAngle => m_SteerAngle;
    public float MaxSpeed => m_Topspeed;
    public RigidBody? Body => _rigidbody;

    const float MphPerMetrePerSecond = 2.2369363f;

    protected override void OnEnabled()
    {
        // A car taken from the pool starts at rest in gear 0.
        speed = 0;
        currentGear = 0;
        changingGear = false;
        _gearChangeLeft = 0;
    }

    /// <summary>Once, before the car's first frame; called by the traffic AI.</summary>
    public void Initialization()
    {
        // Found before the preset is applied, because ApplyPreset also tunes the AI.
        AICarController ??= Get<AITraficCarController>();
        m_WheelCollidersLeft = m_WheelColliders.Length > 1 ? m_WheelColliders[1] : null;
        for (int i = 0; i < 4 && i < m_WheelMeshes.Length; i++)
            _wheelMeshLocalRotations[i] = m_WheelMeshes[i]?.Transform.LocalRotation ?? Quaternion.Identity;

        ApplyPreset(setup);

        Camera = World.FindByTag(Tags.MainCamera)?.Transform;
        // The body the first wheel is attached to comes first; the one on this object is the
        // fallback.
        _rigidbody = m_WheelColliders.Length > 0 ? m_WheelColliders[0]?.AttachedBody : null;
        _rigidbody ??= Get<RigidBody>();
        if (_rigidbody != null && m_COM != null) _rigidbody.CenterOfMass = m_COM.LocalPosition;

        if (useDamage) PrepareDamage();

        m_RigTransform = Transform;
        // Copied after the preset, so they hold the tuned values. Drive reads m_CurrentTorque, so
        // a later ApplyPreset alone does not change the pull.
        m_CurrentTorque = m_FullTorqueOverAllWheels;
        defSteerAngle = m_MaximumSteerAngle;
        LampsOffAtStart();
        // Starts the sound at once for a car that appears close to the camera; for the others
        // Sounds does it as the distance shrinks.
        if (Camera != null && Vector3.Distance(Camera.Position, Transform.Position) < maxDistanceEnableSource && !m_StartedSound)
        {
            SoundsInitialize();
            StartSound();
        }
    }

    /// <summary>Puts a kind's tuning on this controller and on the traffic AI beside it; <see cref="Setup.none"/> keeps the designer's.</summary>
    public void ApplyPreset(Setup kind)
    {
        if (TrafficPreset.For(kind) is not { } p) return;
        ApplyDrive(p);
        if (AICarController != null)
        {
            p.ApplySensing(AICarController);
            AICarController.maximumSpeedInStart = p.AiMaximumSpeed;
        }
    }

    internal void ApplyDrive(in TrafficPreset p)
    {
        m_MaximumSteerAngle = p.SteerAngle;
        m_FullTorqueOverAllWheels = p.FullTorque;
        m_Topspeed = p.TopSpeed;
        // The spread builds a new array, so changing this car's gears leaves the preset's own list
        // alone.
        gearSpeed = [.. p.GearSpeed];
        NoOfGears = 6;
        m_BrakeTorque = 20000;
    }

    /// <summary>One fixed step of driving with the AI's inputs: steering −1…1, the rest 0…1.</summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        PlaceWheelMeshes();
        steering = Math.Clamp(steering, -1f, 1f);
        AccelInput = accel = MathX.Saturate(accel);
        BrakeInput = footbrake = MathX.Saturate(footbrake);
        handbrake = MathX.Saturate(handbrake);

        // The scale is the live m_MaximumSteerAngle, so lowering it at run time narrows the
        // steering from the next step.
        m_SteerAngle = steering * m_MaximumSteerAngle;
        if (Wheel(0) is { } w0) w0.SteerAngle = m_SteerAngle;
        if (Wheel(1) is { } w1) w1.SteerAngle = m_SteerAngle;

        ApplyBrakes(footbrake, handbrake);
        float v = _rigidbody?.Velocity.Length() ?? 0f;
        // 10 metres a second reads as about 22.4 mph or 36 km/h. It must be known before
        // ApplyDrive, which cuts the torque above the speed limit.
        speed = v * (m_SpeedType == SpeedType.MPH ? MphPerMetrePerSecond : 3.6f);
        ApplyDrive(accel, footbrake);
        CalculateRpm();

        Exhaust();
        GearBox(handbrake);
        BrakeLights(footbrake);
        Sounds(footbrake);
    }

    /// <summary>
    /// Gives null for a slot past the end as well as for an empty one, so callers handle short
    /// arrays and missing wheels alike.
    /// </summary>
    WheelCollider? Wheel(int i) => i < m_WheelColliders.Length ? m_WheelColliders[i] : null;

    void PlaceWheelMeshes()
    {
        // Wheels and meshes are paired by index, and the shorter list ends the loop.
        for (int i = 0; i < m_WheelColliders.Length && i < m_WheelMeshes.Length; i++)
            PlaceMesh(m_WheelColliders[i], m_WheelMeshes[i]);
        for (int i = 0; i < m_ExtraRearWheelsCollider.Length && i < m_ExtraRearWheelsMeshes.Length; i++)
            PlaceMesh(m_ExtraRearWheelsCollider[i], m_ExtraRearWheelsMeshes[i]);
    }

    static void PlaceMesh(WheelCollider? wheel, SceneObject? mesh)
    {
        // A mesh the wheel already carries as its visual is placed by the wheel itself.
        if (wheel == null || mesh == null || wheel.Visual == mesh.Transform) return;
        wheel.GetPose(out Vector3 p, out Quaternion r);
        mesh.Transform.SetPose(p, r);
    }

    void ApplyBrakes(float footbrake, float handbrake)
    {
        AITraficCarController? ai = AICarController;
        // The handbrake comes first and acts on the rear wheels alone, with up to 1.25 times the
        // brake torque: 25000 at the default. The front wheels keep the brake torque they last
        // had.
        if (handbrake > 0.1f)
        {
            float torque = m_BrakeTorque * 1.25f * handbrake;
            for (int i = 2; i < m_WheelColliders.Length; i++)
                if (m_WheelColliders[i] is { } w) w.BrakeTorque = torque;
            foreach (WheelCollider w in m_ExtraRearWheelsCollider) w.BrakeTorque = torque;
        }
        else if (ai != null && (ai.MoveBrake || (footbrake > 0.1f && ai.MoveForvard)))
        {
            foreach (WheelCollider? w in m_WheelColliders)
                if (w != null) w.BrakeTorque = m_BrakeTorque * footbrake;
            foreach (WheelCollider w in m_ExtraRearWheelsCollider) w.BrakeTorque = m_BrakeTorque;
        }
        else
        {
            // Released explicitly, since a wheel would otherwise hold the torque set in an earlier
            // step.
            foreach (WheelCollider? w in m_WheelColliders)
                if (w != null) w.BrakeTorque = 0;
            foreach (WheelCollider w in m_ExtraRearWheelsCollider) w.BrakeTorque = 0;
        }
    }

    void ApplyDrive(float accel, float footbrake)
    {
        bool extra = applyEngineTorqueToExtraRearWheelColliders && m_ExtraRearWheelsCollider.Length > 0;
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                {
                    // The division is by four even with extra wheels, which each get a full share
                    // on top: two of them raise the total to 1.5 times m_CurrentTorque.
                    float t = m_CurrentTorque / 4f;
                    for (int i = 0; i < 4; i++) Drive(Wheel(i), t, accel, footbrake);
                    if (extra) foreach (WheelCollider w in m_ExtraRearWheelsCollider) Drive(w, t, accel, footbrake);
                    break;
                }
            case CarDriveType.BackWheelDrive:
                {
                    float t = m_CurrentTorque / 2f;
                    Drive(Wheel(2), t, accel, footbrake);
                    Drive(Wheel(3), t, accel, footbrake);
                    if (extra) foreach (WheelCollider w in m_ExtraRearWheelsCollider) Drive(w, t, accel, footbrake);
                    break;
                }
            case CarDriveType.FrontWheelDrive:
                {
                    float t = m_CurrentTorque / 2f;
                    Drive(Wheel(0), t, accel, footbrake);
                    Drive(Wheel(1), t, accel, footbrake);
                    break;
                }
        }
    }

    void Drive(WheelCollider? wheel, float share, float accel, float footbrake)
    {
        if (wheel == null) return;
        AITraficCarController? ai = AICarController;
        bool forward = ai?.MoveForvard ?? false, brake = ai?.MoveBrake ?? false, rear = ai?.MoveRear ?? false;
        float maxSpeed = ai?.maximumSpeed ?? float.MaxValue;
        float rpm0 = MathF.Abs(Wheel(0)?.Rpm ?? 0), rpm1 = MathF.Abs(Wheel(1)?.Rpm ?? 0);
        // Cuts the motor above the AI's speed limit, when a front wheel spins past 3000 rpm, or
        // above 10 in reverse. Without an AI there is no limit.
        if (speed > maxSpeed || rpm0 > 3000 || rpm1 > 3000 || (rear && speed > 10)) share = 0;

        // An empty engineTorqueCurve, the default, therefore means no forward pull in any gear.
        // With a share of 500, clutch 0.2 and throttle 0.5 the wheel gets 200.
        if (forward && !brake && currentGear < engineTorqueCurve.Length)
            wheel.MotorTorque = share * (1 - clutchInput) * Math.Clamp(fuelInput * accel, 0f, 1f);
        else if (rear && !brake)
            wheel.MotorTorque = -(share * (1 - clutchInput) * footbrake);
    }

    /// <summary>The front wheels' rolling speed, in the unit of the gear thresholds.</summary>
    float WheelSpeed()
    {
        WheelCollider? a = Wheel(0), b = Wheel(1);
        float sum = (a != null ? a.Rpm * a.Radius : 0) + (b != null ? b.Rpm * b.Radius : 0);
        // The absolute value makes rolling backwards count as speed too. Two wheels at 500 rpm
        // with radius 0.325 sum to 325 and give 50. A missing wheel adds 0, but the sum is still
        // halved.
        return MathF.Abs(sum) * 0.5f / 3.25f;
    }

    void CalculateRpm()
    {
        AITraficCarController? ai = AICarController;
        float v = WheelSpeed();
        int g = currentGear;
        float c = clutchInput, min = minEngineRPM, max = maxEngineRPM;
        float target;
        // The length checks guard the lookup in EngineTarget, as currentGear can go one past the
        // last entry.
        if (ai != null && ai.MoveForvard && g < gearSpeed.Length) target = EngineTarget(v, g, c, AccelInput);
        else if (ai != null && ai.MoveRear && g < gearSpeed.Length) target = EngineTarget(v, g, c, BrakeInput);
        else if (ai != null && ai.MoveBrake) target = min;
        else target = 0;
        // Eases towards the target, with up to 85 rpm of jitter so that the engine does not hold
        // one steady speed.
        engineRPM = MathX.Lerp(engineRPM, (target + Rand.Range(-85f, 85f)) * fuelInput, 2 * Time.Delta);
        fuelInput = 1;
    }

    float EngineTarget(float v, int g, float c, float input)
    {
        float min = minEngineRPM, max = maxEngineRPM;
        // With the clutch closed, road speed sets the revs. In gear 0 with a threshold of 8, a
        // speed of 5 is halfway to 10, so the base is 2250 and adding min gives 3750.
        float baseRpm = MathX.Lerp(-min * (g + 1), max, v / (gearSpeed[g] * 1.25f));
        // Opening the clutch hands the revs to the throttle: fully open at half throttle gives
        // 3000, and without throttle the lower bound holds them at min.
        return Math.Clamp((baseRpm + min) * (1 - c) + c * input * max, c * min, max);
    }

    void GearBox(float handbrake)
    {
        AITraficCarController? ai = AICarController;
        float dt = Time.Delta;
        float first = gearSpeed.Length > 0 ? gearSpeed[0] : 0;
        // Above the first gear's speed the clutch opens only for a gear change. Below it the
        // handbrake opens it, and otherwise the throttle closes it: no throttle aims at 1, full
        // throttle at StartClutch.
        if (speed > first) clutchInput = MathX.Lerp(clutchInput, changingGear ? 1 : 0, 10 * dt);
        else if (handbrake >= 0.1f) clutchInput = MathX.Lerp(clutchInput, 1, 10 * dt);
        else if (ai != null && ai.MoveForvard) clutchInput = MathX.Lerp(clutchInput, MathX.Lerp(1, StartClutch(first), AccelInput), 50 * dt);
        else if (ai != null && ai.MoveRear) clutchInput = MathX.Lerp(clutchInput, MathX.Lerp(1, StartClutch(first), BrakeInput), 50 * dt);
        clutchInput = MathX.Saturate(clutchInput);

        if (changingGear)
        {
            _gearChangeLeft -= dt;
            // The small tolerance keeps rounding in the summed steps from costing one more step.
            if (_gearChangeLeft <= 1e-5f)
            {
                changingGear = false;
                currentGear = _gearTarget;
            }
            // Nothing else is decided while a change runs or in the step where it lands, so
            // changes cannot overlap.
            return;
        }
        float rpm0 = Wheel(0)?.Rpm ?? 0;
        // Up at 1.1 times this gear's speed, down at 0.9 times the one below. With a threshold of
        // 8, gear 1 comes in at 8.8 and is left below 7.2, and the gap stops the box from hunting.
        // Shifting up also needs the first wheel to roll forward.
        if (currentGear < NoOfGears && currentGear < gearSpeed.Length && speed >= gearSpeed[currentGear] * 1.1f && rpm0 > 0)
            StartGearChange(currentGear + 1);
        else if (currentGear >= 1 && currentGear - 1 < gearSpeed.Length && speed < gearSpeed[currentGear - 1] * 0.9f)
            StartGearChange(currentGear - 1);
    }

    /// <summary>
    /// Slips a little at standstill, 0.25, and closes fully as the wheels reach the first gear's
    /// speed. A threshold of 0 gives 0 and avoids dividing by it.
    /// </summary>
    float StartClutch(float first) => MathX.Lerp(0.25f, 0, first > 0 ? WheelSpeed() / first : 1);

    void StartGearChange(int gear)
    {
        changingGear = true;
        _gearTarget = gear;
        _gearChangeLeft = 0.25f;
    }

    protected override void OnFixedStep()
    {
        // Repair runs on its own step and not inside Move, so it goes on even when the AI is not
        // driving the car.
        if (useDamage) RepairStep();
    }
}
