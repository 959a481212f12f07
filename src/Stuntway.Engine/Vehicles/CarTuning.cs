namespace Stuntway.Engine.Vehicles;

/// <summary>The kinds of car the vehicle package builds; the game's car catalogue picks one per car.</summary>
public enum CarKind
{
    /// <summary>The all-rounder every figure of the package is measured on.</summary>
    Stock,
    /// <summary>Light and twitchy: quick to turn and to slide, lively in the air.</summary>
    Light,
    /// <summary>Heavy and stable: slow to turn, hard to unsettle, lands like a truck.</summary>
    Heavy,
    /// <summary>Fast: strong engine, long gears, planted by downforce at speed.</summary>
    Fast,
}

/// <summary>
/// Every handling value of one kind of car, in one place; <see cref="VehicleFactory.BuildCar{TController}"/>
/// builds a car from it. Start from a preset (<see cref="For"/>) and change what differs with <c>with</c>.
/// </summary>
public sealed record CarTuning
{
    // Body
    /// <summary>Kilograms. Heavier cars are harder to push about and need more of everything else.</summary>
    public float Mass { get; init; } = 1200f;
    /// <summary>Height of the centre of mass above the ground at rest, in metres: higher leans and pitches more.</summary>
    public float CenterOfMassHeight { get; init; } = 0.5f;
    /// <summary>Centre of mass ahead of the middle of the wheelbase, in metres: forward is stable, back is tail-happy.</summary>
    public float CenterOfMassForward { get; init; } = 0.05f;

    // Suspension, per wheel
    /// <summary>Newtons per metre: how high and how stiff the car rides.</summary>
    public float Spring { get; init; } = 38000f;
    /// <summary>Bump damping (N per m/s of compression): how much a bump or a landing is felt.</summary>
    public float BumpDamper { get; init; } = 3400f;
    /// <summary>Rebound damping (N per m/s of extension): stronger than bump, so landings stick.</summary>
    public float ReboundDamper { get; init; } = 7000f;
    /// <summary>Metres of wheel travel.</summary>
    public float SuspensionTravel { get; init; } = 0.25f;
    /// <summary>Metres at the top of the travel where the rubber bump stop works.</summary>
    public float BumpStopTravel { get; init; } = 0.06f;
    /// <summary>The bump stop's stiffness at the top, as a multiple of the spring.</summary>
    public float BumpStopStiffness { get; init; } = 3f;
    public float WheelRadius { get; init; } = 0.34f;
    /// <summary>Newtons per metre of travel difference across an axle: less body roll, but less give on one-wheel bumps.</summary>
    public float AntiRoll { get; init; } = 6000f;

    // Tyres
    /// <summary>Grip along the tyre: pulling away and braking.</summary>
    public GripCurve ForwardGrip { get; init; } = GripCurve.DefaultForward;
    /// <summary>Sideways grip of the front tyres: how sharply the car turns in.</summary>
    public GripCurve FrontGrip { get; init; } = GripCurve.DefaultSideways;
    /// <summary>Sideways grip of the rear tyres: more than the front keeps the tail behind; less makes it slide.</summary>
    public GripCurve RearGrip { get; init; } = GripCurve.DefaultSideways with { PeakGrip = 1.2f };

    // Steering and brakes
    /// <summary>Degrees of lock at the front wheels.</summary>
    public float MaxSteerAngle { get; init; } = 16f;
    /// <summary>Degrees per second the steering moves: higher is twitchier.</summary>
    public float SteerSpeed { get; init; } = 160f;
    /// <summary>Newton-metres per wheel at full brake.</summary>
    public float BrakeTorque { get; init; } = 1800f;
    /// <summary>Newton-metres on each rear wheel at full handbrake: enough to lock them and start a slide.</summary>
    public float HandbrakeTorque { get; init; } = 4000f;

    // Engine
    public float MaxTorque { get; init; } = 330f;
    /// <summary>Kilowatts: sets the top speed.</summary>
    public float MaxPower { get; init; } = 150f;
    public float FinalDriveRatio { get; init; } = 3.5f;

    // Aids
    /// <summary>Newtons per (m/s)² pressing the car down on its wheels.</summary>
    public float Downforce { get; init; } = 0.6f;
    /// <summary>Per second: how fast an airborne car's tumbling dies away.</summary>
    public float AirSpinDamping { get; init; } = 0.8f;
    /// <summary>Angular acceleration per radian of tilt turning an airborne car towards level.</summary>
    public float AirLeveling { get; init; } = 2f;
    /// <summary>Radians per second² the driver's steer (roll) and throttle or brake (pitch) give in the air.</summary>
    public float AirControl { get; init; } = 3f;

    public static CarTuning Stock { get; } = new();

    public static CarTuning Light { get; } = new()
    {
        Mass = 950f, CenterOfMassHeight = 0.48f, CenterOfMassForward = -0.05f,
        Spring = 32000f, BumpDamper = 2800f, ReboundDamper = 5800f, AntiRoll = 4500f,
        RearGrip = GripCurve.DefaultSideways,
        MaxSteerAngle = 19f, SteerSpeed = 240f, BrakeTorque = 1500f, HandbrakeTorque = 3500f,
        MaxTorque = 260f, MaxPower = 115f,
        AirSpinDamping = 0.6f, AirControl = 4.5f,
    };

    public static CarTuning Heavy { get; } = new()
    {
        Mass = 1900f, CenterOfMassHeight = 0.55f, CenterOfMassForward = 0.15f,
        Spring = 60000f, BumpDamper = 5600f, ReboundDamper = 11500f, AntiRoll = 12000f,
        RearGrip = GripCurve.DefaultSideways with { PeakGrip = 1.25f },
        MaxSteerAngle = 14f, SteerSpeed = 120f, BrakeTorque = 2900f, HandbrakeTorque = 5500f,
        MaxTorque = 560f, MaxPower = 210f,
        AirSpinDamping = 1.2f, AirLeveling = 2.5f, AirControl = 2f,
    };

    public static CarTuning Fast { get; } = new()
    {
        Mass = 1350f, CenterOfMassHeight = 0.45f,
        Spring = 46000f, BumpDamper = 4000f, ReboundDamper = 8200f, AntiRoll = 9000f,
        ForwardGrip = GripCurve.DefaultForward with { PeakGrip = 1.35f },
        FrontGrip = GripCurve.DefaultSideways with { PeakGrip = 1.25f },
        RearGrip = GripCurve.DefaultSideways with { PeakGrip = 1.3f },
        MaxSteerAngle = 15f, SteerSpeed = 180f, BrakeTorque = 2400f,
        MaxTorque = 480f, MaxPower = 300f, FinalDriveRatio = 3.2f,
        Downforce = 1.4f,
    };

    public static CarTuning For(CarKind kind) => kind switch
    {
        CarKind.Light => Light,
        CarKind.Heavy => Heavy,
        CarKind.Fast => Fast,
        _ => Stock,
    };
}
