using Stuntway.Engine.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Vehicles;

/// <summary>The older preset component: before the first frame it puts its own tuning for two kinds on the car.</summary>
public sealed class SetupCarContoller : Component
{
    public Setup setup;

    protected override void OnFirstFrame()
    {
        if (TrafficPreset.ForOlderSetup(setup) is not { } p) return;
        CarControllerPretty? drive = Get<CarControllerPretty>();
        AITraficCarController? ai = Get<AITraficCarController>();
        drive?.ApplyDrive(p);
        if (ai == null) return;
        p.ApplySensing(ai);
        ai.maximumSpeed = p.AiMaximumSpeed;
    }
}
