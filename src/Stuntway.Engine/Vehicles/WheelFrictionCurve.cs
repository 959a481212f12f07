namespace Stuntway.Engine.Vehicles;

/// <summary>
/// How much grip a tyre has for a given slip, as a multiple of the load on it. Up to
/// <see cref="ExtremumSlip"/> the tyre holds with <see cref="ExtremumValue"/>; past it grip falls towards
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>, so a tyre that lets go keeps sliding until the
/// slip comes down again. Forward slip is a ratio of wheel speed to ground speed; sideways slip is the
/// sideways speed over the rolling speed.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip { get; set; }
    public float ExtremumValue { get; set; }
    public float AsymptoteSlip { get; set; }
    public float AsymptoteValue { get; set; }
    /// <summary>Scales the whole curve: 1 is the tyre as made, less is a slippery road or a worn tyre.</summary>
    public float Stiffness { get; set; }

    public static WheelFrictionCurve DefaultForward => new()
    {
        ExtremumSlip = 0.3f, ExtremumValue = 1.25f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f,
    };

    public static WheelFrictionCurve DefaultSideways => new()
    {
        ExtremumSlip = 0.3f, ExtremumValue = 1.2f, AsymptoteSlip = 1f, AsymptoteValue = 0.75f, Stiffness = 1f,
    };

    /// <summary>The grip coefficient at a slip (its size is used, not its sign).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip || AsymptoteSlip <= ExtremumSlip) value = slip <= ExtremumSlip ? ExtremumValue : AsymptoteValue;
        else if (slip >= AsymptoteSlip) value = AsymptoteValue;
        else value = ExtremumValue + (AsymptoteValue - ExtremumValue) * ((slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        return MathF.Max(0f, value * Stiffness);
    }
}
