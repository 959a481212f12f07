using Stuntway.Engine.Core;

namespace Stuntway.Game.City;

/// <summary>
/// One per junction: gives its signal heads their turn one after another, or two at a time. Phase
/// lengths are counted in physics steps (50 a second).
/// </summary>
public sealed class TraficLightControl : Component
{
    public const int StepsPerSecond = 50;

    /// <summary>Seconds of red before red and yellow.</summary>
    public int RedTimes = 1;
    /// <summary>Seconds into a turn at which green turns yellow.</summary>
    public int GreenTimes = 15;
    public int timerRed = StepsPerSecond;
    public int timerGreen = 15 * StepsPerSecond;
    public TrafficLihgt[] Traficlight = [];
    /// <summary>The head whose turn it is.</summary>
    public int Number;
    /// <summary>The second head of the pair in pair mode.</summary>
    public int Number2;
    /// <summary>One head at a time when set; two at a time when clear.</summary>
    public bool RegimeWork;

    protected override void OnCreate()
    {
        Traficlight = Owner.GetAllInChildren<TrafficLihgt>(includeInactive: true).ToArray();
        if (Traficlight.Length == 0) World.Destroy(this);
    }

    protected override void OnFirstFrame()
    {
        foreach (TrafficLihgt head in Traficlight) head.StartWork();
        timerRed = RedTimes * StepsPerSecond;
        timerGreen = GreenTimes * StepsPerSecond;
    }

    protected override void OnFixedStep()
    {
        if (Traficlight.Length == 0) return;
        if (Number >= Traficlight.Length) Number = 0;
        if (RegimeWork)
        {
            Traficlight[Number].LightsWork(timerRed, timerGreen);
            return;
        }
        // The pair runs together: both heads read the same Number before either passes the turn on.
        Number2 = Number + 1;
        int first = Number, second = Number2;
        Traficlight[first].LightsWork(timerRed, timerGreen);
        if (second < Traficlight.Length) Traficlight[second].LightsWork(timerRed, timerGreen);
    }

    public void NumberPlus() => Number += 1;
}
