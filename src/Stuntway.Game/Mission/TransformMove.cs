using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>Drifts its object by a fixed amount every physics step.</summary>
public sealed class TransformMove : Component
{
    public float SpeedX, SpeedY, SpeedZ;
    public float Speed = 0.38f;

    protected override void OnFixedStep() => Transform.Position += new Vector3(SpeedX, SpeedY, SpeedZ) * Speed;
}
