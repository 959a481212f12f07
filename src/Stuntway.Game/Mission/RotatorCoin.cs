using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>Spins a pickup in real time, so it keeps turning while the game is paused.</summary>
public sealed class RotatorCoin : Component
{
    public float StartPos;
    /// <summary>Degrees per second about its own axes.</summary>
    public Vector3 rotation = new(0, 25, 0);

    protected override void OnFirstFrame() => StartPos = Transform.LocalPosition.Y;

    protected override void OnFrame() => Transform.Rotate(rotation * Time.UnscaledDelta);
}
