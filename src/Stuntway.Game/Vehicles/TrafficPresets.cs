namespace Stuntway.Game.Vehicles;

/// <summary>Which wheels a traffic car drives.</summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    BackWheelDrive = 1,
    FourWheelDrive = 2,
}

public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}

/// <summary>The kind of a traffic car; picks the tuning it starts with.</summary>
public enum Setup
{
    none = 0,
    UteEmpty = 1,
    AirportBus = 2,
    CopCar = 3,
    VanSeperate = 4,
    CarBags_Station = 5,
    Taxi = 6,
    TruckSeperate = 7,
    small4x4 = 8,
    mail_milk_icecream_truck = 9,
    LargeTruck = 10,
    OldCar = 11,
    Limo = 12,
}

/// <summary>
/// One kind's tuning: the drive model's steering, torque, top speed and gear thresholds, and the
/// traffic AI's sensing and speed figures. <see cref="AiMaximumSpeed"/> goes to the AI's limit or to
/// its start limit, depending on which preset component applies it.
/// </summary>
public readonly record struct TrafficPreset(
    float SteerAngle, float FullTorque, float TopSpeed, IReadOnlyList<float> GearSpeed,
    int Rays, int SideRayLength, float StopColDistMilt, float StopDistMilt, float AIreversDist,
    int NextWaypointPassRadius, float AiMaximumSpeed)
{
    static readonly IReadOnlyList<float> CityGears = [8, 17, 24, 33, 50];
    static readonly IReadOnlyList<float> OffRoadGears = [10, 30, 50, 70, 100];

    /// <summary>The drive controller's own presets, by kind; none for <see cref="Setup.none"/>.</summary>
    public static TrafficPreset? For(Setup kind) => kind switch
    {
        Setup.UteEmpty => new(35, 1730, 100, CityGears, 9, 3, 6, 5, 4.5f, 4, 22),
        Setup.AirportBus => new(49, 4800, 80, CityGears, 12, 4, 10, 9, 8, 6, 17),
        Setup.CopCar => new(35, 1650, 100, CityGears, 9, 3, 6, 5, 5, 4, 22),
        Setup.VanSeperate => new(36, 2050, 100, CityGears, 11, 3, 6, 5.5f, 5, 4, 20),
        Setup.CarBags_Station => new(37, 2250, 100, CityGears, 9, 3, 6, 5.5f, 5, 4, 22),
        Setup.Taxi => new(35, 1600, 100, CityGears, 9, 3, 6, 5.5f, 5, 4, 22),
        Setup.TruckSeperate => new(43, 4950, 90, CityGears, 12, 3, 8, 8, 6.5f, 5, 18),
        Setup.small4x4 => new(33, 4000, 120, OffRoadGears, 8, 3, 6, 5.5f, 0, 3, 21),
        Setup.mail_milk_icecream_truck => new(36, 2800, 80, CityGears, 11, 3, 6, 6, 5.5f, 4, 20),
        Setup.LargeTruck => new(55, 5500, 70, CityGears, 11, 3, 8, 7.5f, 6.5f, 5, 16),
        Setup.OldCar => new(37, 2550, 100, CityGears, 8, 3, 6, 6, 5.5f, 4, 20),
        Setup.Limo => new(45, 1750, 100, CityGears, 11, 3, 9, 8, 6, 5, 20),
        _ => null,
    };

    /// <summary>The older preset component's table: two kinds only.</summary>
    public static TrafficPreset? ForOlderSetup(Setup kind) => kind switch
    {
        Setup.UteEmpty => new(35, 1380, 100, CityGears, 8, 3, 5, 6.5f, 5, 4, 22),
        Setup.AirportBus => new(49, 2800, 80, CityGears, 12, 4, 8, 10, 9, 6, 15),
        _ => null,
    };
}

public static class TrafficPresetExtensions
{
    /// <summary>The AI's sensing figures of a preset; the speed limit goes where the caller says.</summary>
    public static void ApplySensing(this in TrafficPreset p, Traffic.AITraficCarController ai)
    {
        ai.wideRayLength = ai.tightRayLength = p.Rays;
        ai.sideRayLength = p.SideRayLength;
        ai.StopColDistMilt = p.StopColDistMilt;
        ai.StopDistMilt = p.StopDistMilt;
        ai.AIreversDist = p.AIreversDist;
        ai.nextWaypointPassRadius = p.NextWaypointPassRadius;
        ai.limitSpeed = true;
    }
}
