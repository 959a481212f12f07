using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Economy;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;
using EngineInput = Stuntway.Engine.Input.InputSystem;
using Key = Stuntway.Engine.Input.Key;
using MouseButton = Stuntway.Engine.Input.MouseButton;

namespace Stuntway.Game.Content;

/// <summary>
/// A camera flown with the keyboard and mouse: W/A/S/D or the arrows move, Q and E sink and rise,
/// Shift goes faster, the right mouse button held turns the view.
/// </summary>
public sealed class FreeCamera : Component
{
    public float Speed = 18f;
    float _yaw, _pitch;

    /// <summary>A main camera looking at a point, unless the scene already has one.</summary>
    public static SceneObject? Create(Vector3 at, Vector3 lookAt)
    {
        if (Camera.Main != null) return null;
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        cam.Add<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 600; c.Background = RenderSettings.SkyHorizonColor; });
        cam.Add<AudioListener>();
        cam.Add<FreeCamera>();
        return cam;
    }

    protected override void OnFirstFrame()
    {
        Vector3 e = MathX.ToEuler(Transform.Rotation);
        _pitch = MathX.Wrap180(e.X);
        _yaw = e.Y;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDelta;
        if (EngineInput.MouseHeld(MouseButton.Right))
        {
            Vector2 d = EngineInput.PointerDelta;
            _yaw += d.X * 0.2f;
            _pitch = Math.Clamp(_pitch + d.Y * 0.2f, -89f, 89f);
        }
        if (EngineInput.KeyHeld(Key.J)) _yaw -= 70 * dt;
        if (EngineInput.KeyHeld(Key.L)) _yaw += 70 * dt;
        if (EngineInput.KeyHeld(Key.I)) _pitch = Math.Max(-89, _pitch - 50 * dt);
        if (EngineInput.KeyHeld(Key.K)) _pitch = Math.Min(89, _pitch + 50 * dt);
        Transform.Rotation = MathX.FromEuler(_pitch, _yaw, 0);
        Vector3 move = Vector3.Zero;
        if (EngineInput.KeyHeld(Key.W) || EngineInput.KeyHeld(Key.Up)) move += Vector3.UnitZ;
        if (EngineInput.KeyHeld(Key.S) || EngineInput.KeyHeld(Key.Down)) move -= Vector3.UnitZ;
        if (EngineInput.KeyHeld(Key.D) || EngineInput.KeyHeld(Key.Right)) move += Vector3.UnitX;
        if (EngineInput.KeyHeld(Key.A) || EngineInput.KeyHeld(Key.Left)) move -= Vector3.UnitX;
        Vector3 world = Vector3.Transform(move, Transform.Rotation);
        if (EngineInput.KeyHeld(Key.E)) world += Vector3.UnitY;
        if (EngineInput.KeyHeld(Key.Q)) world -= Vector3.UnitY;
        float speed = Speed * (EngineInput.KeyHeld(Key.LeftShift) ? 4f : 1f);
        Transform.Position += world * speed * dt;
    }
}

/// <summary>
/// The developer tools, on in any scene with --dev: F1 switches to a free-flying camera and back,
/// [ and ] slow down and speed up game time (\ puts it back), F2 adds experience, F4 adds gold and
/// F8 lets the level autopilot drive the player's car and hands it back.
/// </summary>
public sealed class DevTools : Component
{
    public const int ExperienceStep = 100, GoldStep = 1000;
    static readonly IReadOnlyList<float> TimeScales = [0.1f, 0.25f, 0.5f, 1f, 2f, 4f];

    int _scale = 3;
    SceneObject? _flyer;
    Camera? _hidden;

    /// <summary>Puts the tools into every scene from now on.</summary>
    public static void Enable()
    {
        Scenes.Loaded += _ =>
        {
            var o = new SceneObject("DevTools");
            o.Add<DevTools>();
        };
    }

    protected override void OnFrame()
    {
        if (EngineInput.KeyPressed(Key.F1)) ToggleFlyer();
        if (EngineInput.KeyPressed(Key.LeftBracket)) SetScale(_scale - 1);
        if (EngineInput.KeyPressed(Key.RightBracket)) SetScale(_scale + 1);
        if (EngineInput.KeyPressed(Key.Backslash)) SetScale(3);
        if (EngineInput.KeyPressed(Key.F2)) AddExperience();
        if (EngineInput.KeyPressed(Key.F4)) Bank.AddGold(GoldStep);
        if (EngineInput.KeyPressed(Key.F8)) ToggleAutopilot();
    }

    /// <summary>The autopilot drives the level's route from its start, as --check-levels does, through the real run:
    /// the clock, the checkpoints, the ghost and the finish screen all see it as the player.</summary>
    public static LevelAutopilot? ToggleAutopilot()
    {
        LevelCourse? course = World.FindFirst<LevelCourse>(true);
        if (course == null || SkillMissionController.Instance?.PlayerCar?.Get<AxisCarController>() is not { } car)
        {
            Log.Info("dev: no level run here for the autopilot");
            return null;
        }
        if (car.Get<LevelAutopilot>() is { } driving)
        {
            World.DestroyNow(driving);
            car.isAI = false;
            car.SetAiInput(default);
            Log.Info("dev: autopilot off");
            return null;
        }
        car.isAI = true;
        Log.Info("dev: autopilot on");
        return car.Owner.Add<LevelAutopilot>(a => { a.Course = course; a.Car = car; });
    }

    void SetScale(int index)
    {
        _scale = Math.Clamp(index, 0, TimeScales.Count - 1);
        Time.Scale = TimeScales[_scale];
        Log.Info($"dev: game time x{Time.Scale}");
    }

    public static void AddExperience()
    {
        Prefs.SetInt("XP", Prefs.GetInt("XP", 0) + ExperienceStep);
        Prefs.Save();
        Log.Info($"dev: XP now {Prefs.GetInt("XP", 0)}");
    }

    void ToggleFlyer()
    {
        if (_flyer.Alive())
        {
            World.Destroy(_flyer);
            _flyer = null;
            if (_hidden.Alive()) _hidden!.Owner.Tag = Tags.MainCamera;
            return;
        }
        Camera? main = Camera.Main;
        Vector3 at = main?.Transform.Position ?? new Vector3(0, 20, -30);
        Quaternion rot = main?.Transform.Rotation ?? Quaternion.Identity;
        if (main != null) { _hidden = main; main.Owner.Tag = Tags.Untagged; }
        _flyer = new SceneObject("Debug Camera") { Tag = Tags.MainCamera };
        _flyer.Transform.SetPose(at, rot);
        _flyer.Add<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 600; c.Depth = 100; c.Background = RenderSettings.SkyHorizonColor; });
        _flyer.Add<FreeCamera>();
    }
}
