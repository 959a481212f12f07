using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>The scene's traffic car templates by kind; the templates are stored inactive.</summary>
public sealed class AICarContainer : Component
{
    public const string ContainerTag = "AICarContainer";

    /// <summary>Test cars in several colours, and the taxi, police car, station wagon and small 4×4.</summary>
    public SceneObject[] TestcarsContainer = [];
    public SceneObject[] UteEmptyContainer = [];
    public SceneObject[] VanSeperateContainer = [];
    public SceneObject[] mail_milk_icecream_truckContainer = [];
    public SceneObject[] LargeTruckContainer = [];
    /// <summary>The city bus and the airport bus.</summary>
    public SceneObject[] BusContainer = [];
    public SceneObject[] LimoContainer = [];
    public SceneObject[] OldCarContainer = [];
}

/// <summary>The car kinds a spawner draws from, in the order their templates enter its list.</summary>
public struct TrafficKinds
{
    public bool Testcars, UteEmpty, VanSeperate, mail_milk_icecream_truck, LargeTruck, Bus, Limo, OldCar;

    /// <summary>The templates of the chosen kinds; utes enter <paramref name="uteWeight"/> times each.</summary>
    public readonly List<SceneObject> Templates(AICarContainer? c, int uteWeight)
    {
        var list = new List<SceneObject>();
        if (c == null) return list;
        if (Testcars) list.AddRange(c.TestcarsContainer);
        if (UteEmpty)
            foreach (SceneObject ute in c.UteEmptyContainer)
                for (int i = 0; i < uteWeight; i++) list.Add(ute);
        if (VanSeperate) list.AddRange(c.VanSeperateContainer);
        if (mail_milk_icecream_truck) list.AddRange(c.mail_milk_icecream_truckContainer);
        if (LargeTruck) list.AddRange(c.LargeTruckContainer);
        if (Bus) list.AddRange(c.BusContainer);
        if (Limo) list.AddRange(c.LimoContainer);
        if (OldCar) list.AddRange(c.OldCarContainer);
        list.RemoveAll(t => t == null);
        return list;
    }
}
