namespace Stuntway.Engine.Vehicles;

/// <summary>
/// What a driver asks of a car for one step; every driver writes this (the player's controls, an AI, an
/// autopilot, a replay). Pedals and handbrake run 0..1, steering −1 (left) .. 1 (right).
/// </summary>
public struct VehicleInput
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public float Handbrake;
    /// <summary>0 engaged, 1 pedal down (disengaged).</summary>
    public float Clutch;
    public bool StartEngine;
    int _gearPlusOne; // so a fresh input keeps the gear rather than asking for reverse

    /// <summary>Gear wanted: 0 reverse, 1 neutral, 2 first and up; −1 (the default) keeps the current gear.
    /// Automatic boxes take it as a request.</summary>
    public int TargetGear
    {
        readonly get => _gearPlusOne - 1;
        set => _gearPlusOne = Math.Max(value, -1) + 1;
    }

    /// <summary>The same input with every value in its range.</summary>
    public readonly VehicleInput Clamped() => new()
    {
        Throttle = Saturate(Throttle),
        Brake = Saturate(Brake),
        Steer = float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f,
        Handbrake = Saturate(Handbrake),
        Clutch = Saturate(Clutch),
        StartEngine = StartEngine,
        TargetGear = TargetGear,
    };

    static float Saturate(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
