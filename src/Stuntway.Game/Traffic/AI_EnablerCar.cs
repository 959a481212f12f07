using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Traffic;

/// <summary>A despawn point at the end of a route: traffic cars that drive in leave play.</summary>
public sealed class AI_EnablerCar : Component
{
    /// <summary>Layers whose traffic cars are removed here.</summary>
    public int Layermask;

    /// <summary>Cars removed since the spawner last looked.</summary>
    public static int clonedestroy;

    public static void ResetStatics() => clonedestroy = 0;

    protected override void OnCreate()
    {
        clonedestroy = 0;
        Layermask = Layers.Default;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        SceneObject o = other.Owner;
        if (o.Layer != Layermask || o.Tag != AITraficCarController.CarBotTag) return;
        SceneObject car = o.Transform.Parent?.Owner ?? o;
        TakeOutOfPlay(car);
    }

    /// <summary>Counts a traffic car as removed and returns it to the spawner's pool.</summary>
    public static void TakeOutOfPlay(SceneObject car)
    {
        if (!car.ActiveSelf) return;
        clonedestroy++;
        car.SetActive(false);
    }
}
