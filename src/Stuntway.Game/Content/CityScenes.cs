using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;

namespace Stuntway.Game.Content;

/// <summary>The city's scenes: every level file under its scene name, and each district on its own ("District_" + name) for looking round.</summary>
public static class CityScenes
{
    public const string DistrictPrefix = "District_";

    public static void Register()
    {
        foreach (string name in DistrictBuilder.DistrictNames())
        {
            string district = name;
            if (!Scenes.Exists(DistrictPrefix + district)) Scenes.Register(DistrictPrefix + district, () => BuildDistrict(district));
        }
        LevelLoader.RegisterAll();
    }

    static void BuildDistrict(string name)
    {
        DistrictLayout? layout = DistrictBuilder.Layout(name);
        if (layout == null) return;
        DistrictBuilder.Build(layout);
        float[] b = layout.File.bounds;
        FreeCamera.Create(new Vector3(b[0] * 0.55f, 70, b[1] * 0.75f), new Vector3(0, 0, 0));
    }
}
