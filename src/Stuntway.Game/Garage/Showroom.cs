using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>
/// The root of the garage set, so the shop can show and hide the whole stage. The garage is lit by its
/// own lamps, so they shine while it is up, whatever the scene behind wants.
/// </summary>
public sealed class ShowroomStage : Component
{
    bool _lampsBefore;

    protected override void OnEnabled()
    {
        _lampsBefore = RenderSettings.LampsOn;
        RenderSettings.LampsOn = true;
    }

    protected override void OnDisabled() => RenderSettings.LampsOn = _lampsBefore;
}

/// <summary>
/// The turntable: turns the display car while the player drags on the showroom, and swings it back to
/// its start angle when the drag ends. It also shows the lock overlay of a car that is not owned.
/// </summary>
public sealed class RotationCarsForShopMenu : Component
{
    public SceneObject? car;
    public SceneObject?[] LockedCar = [];
    public bool rotation;
    public float damping = 12;
    public float x, stratX;
    public ParticleEffect?[] particleSystem = [];
    public string Open_CarsForShop = "";
    public bool playAnimation;
    public ChangeModelForCarsShop? model;

    float _dragX;
    bool _held;

    static RotationCarsForShopMenu? s_current;
    static void ResetStatics() => s_current = null;

    /// <summary>The turntable of the current scene, or null.</summary>
    public static RotationCarsForShopMenu? Current => s_current != null && !s_current.IsDestroyed ? s_current : null;

    /// <summary>The entry the display car shows now.</summary>
    public (int Group, int Skin) Shown { get; private set; } = (-1, -1);

    protected override void OnCreate() => s_current = this;

    protected override void OnEnabled()
    {
        s_current = this;
        stratX = 0;
        x = 0;
        HideLocks();
        int g = Cat.s_carsGroupNum;
        if (Data.NoOpenCrasInGroup) ShowLock(g, true);
        else ShowLock(g, false);
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void HideLocks()
    {
        foreach (SceneObject? o in LockedCar) o?.SetActive(false);
    }

    /// <summary>Shows or hides the lock overlay of car g; the display car stays, greyed by the overlay's cage.</summary>
    public void ShowLock(int g, bool locked)
    {
        HideLocks();
        if (g >= 0 && g < LockedCar.Length) LockedCar[g]?.SetActive(locked);
        car?.SetActive(true);
    }

    /// <summary>Dresses the display car as an entry.</summary>
    public void ShowEntry(int carsGroupNum, int carsSkinNum, bool locked)
    {
        Shown = (carsGroupNum, carsSkinNum);
        model?.ChangeMesh(carsGroupNum, carsSkinNum);
    }

    /// <summary>A drag on the showroom moved this many screen pixels sideways.</summary>
    public void DragBy(float dxPixels)
    {
        if (!UI_CarsShop_Menu.RotationActiveCar_bool) return;
        if (!_held)
        {
            _held = true;
            stratX = Yaw(Transform.LocalRotation);
            _dragX = 0;
        }
        _dragX += dxPixels;
        rotation = true;
    }

    static float Yaw(Quaternion q) =>
        MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDelta;
        if (!UI_CarsShop_Menu.RotationActiveCar_bool)
        {
            rotation = false;
            _held = false;
        }
        if (rotation)
        {
            x = stratX - _dragX;
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * MathF.PI / 180f), Math.Clamp(dt * damping, 0, 1));
        }
        else
        {
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, stratX * MathF.PI / 180f), Math.Clamp(2 * dt, 0, 1));
        }
    }

    public void StartPositionAnimationPleyForPopUp()
    {
        car?.SetActive(true);
        ShowLock(Cat.s_carsGroupNum, false);
        model?.SetPosotion(0);
    }

    public void StartAnimationPlayForPopUp()
    {
        Data.OpenLockSeasonForCarsShop = false;
        if (model != null) model.IsWorking = true;
        foreach (ParticleEffect? p in particleSystem) p?.Play();
    }
}

/// <summary>
/// The dolly under the display car: it stands on one point per page of the icon shop and glides from
/// page to page in MoveTime seconds of game time.
/// </summary>
public sealed class ST_MoveMenuCarsForPoints : Component
{
    public Transform?[] MovePoints = [];
    public Vector3[] MovePositions = [];
    public float MoveTime = 5;
    public bool IsWorking;
    public float Offset;
    public Vector3 CurrentPoint, TargetPoint;
    public int TargetPointNum = 1;
    public bool MoveForwardDirection = true;
    public float x, y, z;
    public ChangeModelForCarsShop[] ChangeModelForCarsShop = [];

    protected override void OnCreate()
    {
        MovePositions = MovePoints.Select(p => p?.Position ?? Vector3.Zero).ToArray();
        ChangeModelForCarsShop = Owner.GetAllInChildren<ChangeModelForCarsShop>(true).ToArray();
        if (MovePositions.Length == 0) return;
        int page = Page(Cat.s_carsGroupNum);
        UI_CarsShop_Menu.UI_CarsShop_Menu_PageNum = page;
        CurrentPoint = TargetPoint = MovePositions[page];
        TargetPointNum = page;
        Offset = 1;
        Transform.Position = CurrentPoint;
    }

    int Page(int g) => Math.Clamp(g / 2, 0, MovePositions.Length - 1);
    Vector3 At(int i) => MovePositions[Math.Clamp(i, 0, MovePositions.Length - 1)];

    public void NextPoint()
    {
        if (MovePositions.Length == 0) return;
        Offset = 0;
        CurrentPoint = At(TargetPointNum);
        TargetPointNum = Math.Min(TargetPointNum + 1, MovePositions.Length - 1);
        TargetPoint = At(TargetPointNum);
        MoveForwardDirection = true;
        IsWorking = false;
    }

    public void PreviousPoint()
    {
        if (MovePositions.Length == 0) return;
        Offset = 1;
        CurrentPoint = At(TargetPointNum - 1);
        TargetPoint = At(TargetPointNum);
        TargetPointNum = Math.Max(TargetPointNum - 1, 0);
        MoveForwardDirection = false;
        IsWorking = false;
    }

    protected override void OnFrame()
    {
        if (MovePositions.Length == 0) return;
        float step = Time.Delta / MathF.Max(MoveTime, 0.001f);
        if (MoveForwardDirection)
        {
            Offset += step;
            if (Offset > 1 && IsWorking)
            {
                if (TargetPointNum < MovePositions.Length - 1) NextPoint(); else PreviousPoint();
            }
        }
        else
        {
            Offset -= step;
            if (Offset < 0 && IsWorking)
            {
                if (TargetPointNum > 0) PreviousPoint(); else NextPoint();
            }
        }
        Transform.Position = Vector3.Lerp(CurrentPoint, TargetPoint, Math.Clamp(Offset, 0, 1));
    }

    public void SetPosotion(int TargetPointStart)
    {
        if (MovePositions.Length == 0) return;
        CurrentPoint = At(TargetPointNum);
        TargetPointNum = Math.Clamp(TargetPointStart, 0, MovePositions.Length - 1);
        TargetPoint = At(TargetPointNum);
    }

    public void SetPosotionBeckButton()
    {
        foreach (ChangeModelForCarsShop m in ChangeModelForCarsShop) m.ChangeMesh(Cat.s_carsGroupNum, Cat.s_carsSkinNum);
        if (MovePositions.Length == 0) return;
        CurrentPoint = At(TargetPointNum);
        int page = Page(Cat.s_carsGroupNum);
        UI_CarsShop_Menu.UI_CarsShop_Menu_PageNum = page;
        TargetPointNum = page;
        TargetPoint = At(page);
    }
}

/// <summary>
/// A display car: it takes the look of the entry being looked at, smokes from its exhaust and lights
/// its lamps while the player turns it, and can rise from the floor when a car is won.
/// </summary>
public sealed class ChangeModelForCarsShop : Component
{
    public CarDresser? dresser;
    public ParticleEffect?[] Gas = [];
    public SceneObject?[] AllLightsForBody = [];
    public int CarsGroupNum = -1, CarIconNum = -1;
    public float time = 0.5f;
    public bool MoveAnimationForShop = true;
    public float[] MovePositions = [-0.9f, 0f];
    public float MoveTime = 1.2f;
    public float Offset = 1;
    public int TargetPointNum = 1;
    public bool IsWorking;
    float _current, _target;

    protected override void OnCreate()
    {
        _current = _target = MovePositions.Length > 1 ? MovePositions[1] : 0;
        SetUp();
    }

    /// <summary>The entry the shop previews: the icon shop's pick while it browses without saving, else the catalogue's.</summary>
    static (int, int) Previewed() => UI_CarsShop_Menu.changeMeshNoSave
        ? (UI_CarsShop_Menu.corentSelectedCarsGroupNum, UI_CarsShop_Menu.corentSelectedCarIconNum)
        : (Cat.s_carsGroupNum, Cat.s_carsSkinNum);

    void SetUp()
    {
        foreach (SceneObject? l in AllLightsForBody) l?.SetActive(false);
        foreach (ParticleEffect? p in Gas) p?.Stop();
        (int g, int s) = Previewed();
        ChangeMesh(g, s);
    }

    public void ChangeMesh(int carsGroupNum, int carsSkinNum)
    {
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        if (carsGroupNum < 0 || carsGroupNum >= groups.Count || carsSkinNum < 0 || carsSkinNum >= groups[carsGroupNum].Cars.Count) return;
        if (carsGroupNum == CarsGroupNum && carsSkinNum == CarIconNum) return;
        dresser?.Dress(carsGroupNum, carsSkinNum);
        CarsGroupNum = carsGroupNum;
        CarIconNum = carsSkinNum;
        foreach (ParticleEffect? p in Gas) if (p != null) p.StartColor = ExhaustColor(carsGroupNum, carsSkinNum, time);
    }

    /// <summary>The smoke of the first page's cars has their own colours; every other car smokes grey.</summary>
    public static Color ExhaustColor(int g, int s, float t)
    {
        static Color Mix(Color a, Color b, float k) => new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1);
        Color black = new(0, 0, 0), red = new(1, 0, 0), white = new(1, 1, 1), grey = new(0.5f, 0.5f, 0.5f), yellow = new(1, 0.92f, 0.016f);
        if (g != 1) return grey;
        return s switch
        {
            1 => Mix(black, red, 0.5f),
            2 => Mix(red, white, 0.25f),
            3 => Mix(black, grey, 0.5f),
            4 => Mix(yellow, red, t),
            _ => grey,
        };
    }

    protected override void OnFixedStep()
    {
        if (!UI_ShopCarsMenu.IsOpen) return;
        bool turning = UI_CarsShop_Menu.RotationActiveCar_bool;
        foreach (SceneObject? l in AllLightsForBody) if (l != null && l.ActiveSelf != turning) l.SetActive(turning);
        foreach (ParticleEffect? p in Gas)
        {
            if (p == null) continue;
            if (turning && !p.IsPlaying) p.Play();
            else if (!turning && p.IsPlaying) p.Stop();
        }
        (int g, int s) = Previewed();
        ChangeMesh(g, s);
    }

    public void SetPosotion(int point)
    {
        if (MovePositions.Length == 0) return;
        TargetPointNum = Math.Clamp(point, 0, MovePositions.Length - 1);
        _current = _target = MovePositions[TargetPointNum];
        Offset = 0;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!MoveAnimationForShop || MovePositions.Length == 0) return;
        Offset += Time.Delta / MathF.Max(MoveTime, 0.001f);
        if (Offset > 1 && TargetPointNum < MovePositions.Length - 1 && IsWorking)
        {
            Offset = 0;
            _current = _target;
            TargetPointNum++;
            _target = MovePositions[TargetPointNum];
            IsWorking = false;
        }
        Apply();
    }

    void Apply()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _current + (_target - _current) * Math.Clamp(Offset, 0, 1), p.Z);
    }
}

/// <summary>Puts a catalogue entry's look on a car model.</summary>
public abstract class CarDresser : Component
{
    public abstract void Dress(int carsGroupNum, int carsSkinNum);
}

/// <summary>
/// The garage overlay: the shop's celebration effects, and, inside a level, the garage opened over the
/// paused run (the level's own objects are switched off meanwhile).
/// </summary>
public sealed class GarageMenuControll : Component
{
    public static GarageMenuControll? instance;
    public ParticleEffect?[] m_particlFx = [];
    /// <summary>What the overlay switches off while it is open in a level (scene root, camera, canvas, run).</summary>
    public SceneObject?[] m_levelObjects = [];

    static void ResetStatics() => instance = null;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void OpenGarageMenu(bool isNewCar)
    {
        foreach (SceneObject? o in m_levelObjects) o?.SetActive(false);
        Owner.SetActive(true);
        if (isNewCar) PlayFx();
    }

    public void PlayFx()
    {
        foreach (ParticleEffect? p in m_particlFx) p?.Play();
    }

    public void CloseGarageMenu()
    {
        foreach (SceneObject? o in m_levelObjects) o?.SetActive(true);
        Owner.SetActive(false);
    }
}
