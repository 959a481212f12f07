using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Garage;

namespace Stuntway.Game.Vehicles;

/// <summary>The separate car objects of one catalogue car numbered 9 or above, one per skin.</summary>
public sealed class OtherCars
{
    public SceneObject?[] m_carsObject = [];
}

/// <summary>
/// Dresses the common player car as the car and skin selected in the garage: cars 0 to 8 swap the body
/// and wheel meshes (with the skin's paint and wheel material), cars 9 and up show their own object.
/// It also switches on that car's brake-light and exhaust objects.
/// </summary>
public class PlayerCarMeshChange : Component
{
    /// <summary>Raised by the shop when the selected car or skin changes; the next physics step consumes it.</summary>
    public static bool s_playerCarChange;

    public MeshFilter? PlayerBodyMesh;
    public MeshFilter[] PlayerWheels = [];
    public OtherCars[] otherCars = [];
    public SceneObject?[] m_brakeLights = [];
    public SceneObject?[] m_FX_Gas = [];
    public Cars_Parameters_MeshAndIcon? carsParametersMeshAndIcon;
    public bool m_usedInUI;
    public bool m_usedInCarsShopUI;
    public int m_loadedCarsGroupNum = -1, m_loadedCarsSkinNum = -1;

    protected override void OnEnabled() => Dress();

    void Dress()
    {
        carsParametersMeshAndIcon = Cars_Parameters_MeshAndIcon.CarsContainer();
        Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
        if (m_usedInUI)
        {
            ShowCar(Cars_Parameters_MeshAndIcon.s_nextCarsGroupNum, Cars_Parameters_MeshAndIcon.s_nextCarsSkinNum);
            return;
        }
        int n = Cars_Parameters_MeshAndIcon.s_carsGroupNum;
        if (!m_usedInCarsShopUI) SwitchEffects(n);
        ShowCar(n, Cars_Parameters_MeshAndIcon.s_carsSkinNum);
    }

    /// <summary>Shows car carType in skin skinType (the shop's preview); lockcar changes nothing.</summary>
    public void MeshChangeForMenu(int carType, int skinType, bool lockcar) => ShowCar(carType, skinType);

    void SwitchEffects(int n)
    {
        foreach (SceneObject? o in m_brakeLights) o?.SetActive(false);
        foreach (SceneObject? o in m_FX_Gas) o?.SetActive(false);
        if (m_brakeLights.Length > 0 && Get<BrakeLights>() is { } lights) lights.brakeLights = At(m_brakeLights, n);
        if (m_FX_Gas.Length > 0) At(m_FX_Gas, n)?.SetActive(true);
    }

    static SceneObject? At(SceneObject?[] list, int n) => n >= 0 && n < list.Length ? list[n] : null;

    void ShowCar(int n, int s)
    {
        carsParametersMeshAndIcon ??= Cars_Parameters_MeshAndIcon.CarsContainer();
        PlayerBodyMesh?.Owner.SetActive(false);
        foreach (OtherCars other in otherCars)
            foreach (SceneObject? o in other.m_carsObject) o?.SetActive(false);

        List<CarsGroupClass> groups = carsParametersMeshAndIcon?.AllGroup ?? [];
        Cars_Parameters? skin = n >= 0 && n < groups.Count && s >= 0 && s < groups[n].Cars.Count ? groups[n].Cars[s] : null;
        if (n <= 8)
        {
            if (PlayerBodyMesh != null)
            {
                PlayerBodyMesh.Owner.SetActive(true);
                if (skin != null) PlayerBodyMesh.Mesh = CarLooks.Body(skin.CarMesh);
                if (PlayerBodyMesh.Get<MeshRenderer>() is { } body) body.Material = CarLooks.PaintMaterial(n, s);
            }
        }
        else if (n - 9 < otherCars.Length && s >= 0 && s < otherCars[n - 9].m_carsObject.Length)
        {
            otherCars[n - 9].m_carsObject[s]?.SetActive(true);
        }

        for (int i = 0; i < PlayerWheels.Length; i++)
        {
            MeshFilter wheel = PlayerWheels[i];
            if (wheel == null) continue;
            if (skin != null && i < skin.wheelMesh.Length) wheel.Mesh = CarLooks.Wheel(skin.wheelMesh[i]);
            if (wheel.Get<MeshRenderer>() is { } r)
                r.Material = CarLooks.WheelMaterial(string.IsNullOrEmpty(skin?.material) ? carsParametersMeshAndIcon?.defaultMaterial : skin!.material);
        }
        m_loadedCarsGroupNum = n;
        m_loadedCarsSkinNum = s;
    }

    protected override void OnFixedStep()
    {
        if (!m_usedInUI && s_playerCarChange)
        {
            Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
            int n = Cars_Parameters_MeshAndIcon.s_carsGroupNum, s = Cars_Parameters_MeshAndIcon.s_carsSkinNum;
            if (n != m_loadedCarsGroupNum || s != m_loadedCarsSkinNum)
            {
                s_playerCarChange = false;
                SwitchEffects(n);
                ShowCar(n, s);
                return;
            }
        }
        s_playerCarChange = false;
    }

    public static void ResetStatics() => s_playerCarChange = false;
}
