using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>A part spinning about its own axes by a fixed number of degrees every physics step.</summary>
public sealed class ST_Rotate : Component
{
    public float RotateX, RotateY, RotateZ;

    protected override void OnFixedStep() => Transform.Rotate(new Vector3(RotateX, RotateY, RotateZ));
}
