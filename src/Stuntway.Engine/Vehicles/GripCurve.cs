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

    /// <summary>Peaks at a slip angle of about 9 degrees and keeps most of its grip in a slide, so a slide can be held.</summary>
    public static GripCurve DefaultSideways => new()
    {
        PeakSlip = 0.16f, PeakGrip = 1.15f, SlideSlip = 0.7f, SlideGrip = 0.95f, Stiffness = 1f,
    };

    /// <summary>The grip the tyre gives at a slip (its size is used, not its sign): rising from nothing,
    /// flattening into <see cref="PeakGrip"/> at <see cref="PeakSlip"/>, then falling to <see cref="SlideGrip"/>.</summary>
    public readonly float GripAt(float slip)
    {
        slip = MathF.Abs(slip);
        if (PeakSlip > 0 && slip < PeakSlip)
        {
            float x = slip / PeakSlip;
            return MathF.Max(0f, PeakGrip * x * (2f - x) * Stiffness);
        }
        return AvailableAt(slip);
    }

    /// <summary>The most the tyre holds once it slips this much: <see cref="PeakGrip"/> up to the peak, less
    /// as it slides. A tyre asked for less than this grips.</summary>
    public readonly float AvailableAt(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= PeakSlip || SlideSlip <= PeakSlip) value = slip <= PeakSlip ? PeakGrip : SlideGrip;
        else if (slip >= SlideSlip) value = SlideGrip;
        else value = PeakGrip + (SlideGrip - PeakGrip) * ((slip - PeakSlip) / (SlideSlip - PeakSlip));
        return MathF.Max(0f, value * Stiffness);
    }
}
