using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>Switches the city's traffic to another network; the level binds <see cref="rest"/> to a trigger or a script.</summary>
public sealed class RestartWayLocation : Component
{
    /// <summary>Network number, from 1; 0 removes all traffic.</summary>
    public void rest(int location)
    {
        RandomSpawn.PlayerLocation = location;
        RandomSpawn.RestartWayLocation = true;
    }
}
