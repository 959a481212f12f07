namespace Stuntway.Engine.Vehicles;

/// <summary>
/// How much grip a tyre has for a given slip, as a multiple of the load on it. Up to
/// <see cref="PeakSlip"/> the tyre holds with <see cref="PeakGrip"/>; past it grip falls towards
/// <see cref="SlideGrip"/> at <see cref="SlideSlip"/>, so a tyre that lets go keeps sliding until the
/// slip comes down again. Forward slip is a ratio of wheel speed to ground speed; sideways slip is the
/// sideways speed over the rolling speed.
/// </summary>
public struct GripCurve
{
    public float PeakSlip { get; set; }
    public float PeakGrip { get; set; }
    public float SlideSlip { get; set; }
    public float SlideGrip { get; set; }
    /// <summary>Scales the whole curve: 1 is the tyre as made, less is a slippery road or a worn tyre.</summary>
    public float Stiffness { get; set; }

    public static GripCurve DefaultForward => new()
    {
        PeakSlip = 0.3f, PeakGrip = 1.25f, SlideSlip = 1f, SlideGrip = 0.9f, Stiffness = 1f,
    };

    public static GripCurve DefaultSideways => new()
    {
        PeakSlip = 0.3f, PeakGrip = 1.2f, SlideSlip = 1f, SlideGrip = 0.75f, Stiffness = 1f,
    };

    /// <summary>The grip coefficient at a slip (its size is used, not its sign).</summary>
    public readonly float GripAt(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= PeakSlip || SlideSlip <= PeakSlip) value = slip <= PeakSlip ? PeakGrip : SlideGrip;
        else if (slip >= SlideSlip) value = SlideGrip;
        else value = PeakGrip + (SlideGrip - PeakGrip) * ((slip - PeakSlip) / (SlideSlip - PeakSlip));
        return MathF.Max(0f, value * Stiffness);
    }
}
