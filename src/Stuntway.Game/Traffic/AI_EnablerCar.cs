using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>A despawn point at the end of a route: traffic cars that drive in leave play.</summary>
public sealed class AI_EnablerCar : Component
{
    /// <summary>Layers whose traffic cars are removed here.</summary>
    public int Layermask;

    /// <summary>Cars removed since the spawner last looked.</summary>
    public static int clonedestroy;

    public static void ResetStatics() => clonedestroy = 0;
}
