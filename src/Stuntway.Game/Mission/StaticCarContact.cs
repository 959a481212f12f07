using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Mission;

/// <summary>A parked car: a hit sets off its alarm and wakes its wheels so it can be pushed along.</summary>
public sealed class StaticCarContact : Component
{
    public WheelCollider[] AllWheel = [];

    protected override void OnFirstFrame() => AllWheel = Owner.GetAllInChildren<WheelCollider>(includeInactive: true).ToArray();

    protected override void OnContactBegan(Contact contact)
    {
        if (TryGet(out StaticCarAlarm alarm)) alarm.Enabled = true;
        foreach (WheelCollider wheel in AllWheel)
            if (wheel.Alive() && wheel.Get<WheelPush>() == null) wheel.Owner.Add<WheelPush>();
    }
}
