/*
 * Frames the player's car with one of several presets and blends between them. OnFrame reads the
 * swipe control and settles whether the player is orbiting; OnAfterFrame then calls Place, which
 * does the moving and relies on that flag. SetCamera turns the preset named by index into a blend
 * from the present framing, and Place advances the blend, changes preset when the shared reverse
 * flag flips, and writes the pose. Car, speed, reverse and finish state come from Data, and the
 * orbit flag is written back there.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Controls;
using Stuntway.Game.Core;

namespace Stuntway.Game.Vehicles;

/// <summary>
/// The level's chase camera: follows the car from behind, backs off and rises with speed, goes high while
/// the car reverses, orbits while the player drags on the camera zone, and circles the car after the finish.
/// It learns about the car only through the shared game state.
/// </summary>
public class CarCameras1 : Component
{
    static CarCameras1? _instance;
    public static CarCameras1? Instance => _instance.Alive() ? _instance : null;

    public Transform? target;

    public float Cam0Distance = 10, Cam0Height = 7, Cam0PitchAngle = -4;
    public float Cam1Distance = 12.4f, Cam1Height = 12, Cam1PitchAngle = -7.5f;
    public float Cam3Distance = 1, Cam3Height = 28, Cam3PitchAngle = -4.5f;
    public float FreeRide_Cam1Distance = 10, FreeRide_Cam1Height = 9, FreeRide_Cam1PitchAngle = -6.2f;
    public float FreeRide_Cam3Distance = 1, FreeRide_Cam3Height = 30, FreeRide_Cam3PitchAngle = -4.5f;

    public float rotationDamping = 3, ChangeStep = 3, Cam0RotateSpeed = 1, damping = 10;
    public float yMinLimit = 5, yMaxLimit = 80;
    public float distance = 12, height = 12, pitchAngle = -8;
    /// <summary>
    /// index is the preset in force: 0 circles, 1 follows, 3 is the high view for reversing.
    /// saveindexCam holds the one to go back to when reversing ends.
    /// </summary>
    public int index, saveindexCam;
    /// <summary>
    /// The framing blends from the Last values to the TargetCam values as MathLerpCamMove goes from
    /// 0 to 1. The startTargetCam values keep the bare preset, from which Place derives the targets
    /// afresh, so the speed offset does not pile up from frame to frame.
    /// </summary>
    public float LastCamDistance, LastCamHeight, LastCamPitchAngle;
    public float TargetCamDistance, TargetCamHeight, TargetCamPitchAngle;
    public float startTargetCamDistance, startTargetCamHeight, startTargetCamPitchAngle;
    public float MathLerpCamMove, MathLerpCamSpeed, ClampAngleX;
    public float x, y, stratX, stratY;
    public SceneObject?[] hitObjects = new SceneObject?[2];
    public int TransparencyLayer;
    public SwipeControl? swipeControl;
    // Kept for the designer; the behaviour does not use them.
    public float xSpeed = 10, ySpeed = 10, distanceMin = 4, distanceMax = 30, Sdamping = 2;

    protected override void OnCreate() => _instance = this;

    protected override void OnFirstFrame() => StartSequence();

    /// <summary>The level run placed the car: start over from behind it.</summary>
    public void StartCam()
    {
        Transform.SetPose(Vector3.Zero, Quaternion.Identity);
        // Cleared before the restart, because Place would otherwise switch to preset 3 during the
        // very first placement.
        Data.ReversActive = false;
        StartSequence();
    }

    void StartSequence()
    {
        swipeControl = World.FindFirst<SwipeControl>();
        Data.mouseOrbit = false;
        // Has to come before the Cam1 values are read below, since it overwrites them; values the
        // designer put in Cam1 and Cam3 do not survive it.
        GetCameraParam();
        index = 1;
        saveindexCam = 1;
        // A target set on the component is published to the shared state, because Place prefers
        // the shared one and would otherwise replace it.
        if (target == null) target = Data.PlayerCarTransormForCamera;
        else Data.PlayerCarTransormForCamera = target;
        distance = Cam1Distance;
        height = Cam1Height;
        pitchAngle = Cam1PitchAngle;
        TargetCamDistance = startTargetCamDistance = distance;
        TargetCamHeight = startTargetCamHeight = height;
        TargetCamPitchAngle = startTargetCamPitchAngle = pitchAngle;
        LastCamDistance = distance; LastCamHeight = height; LastCamPitchAngle = pitchAngle;
        // A finished blend makes Place use the target framing at once instead of easing into it,
        // and a step of 0 leaves the yaw where it is. SetCamera then reloads the preset with the
        // blend back at 0.
        MathLerpCamMove = 1;
        Place(0);
        MathLerpCamMove = 0;
        SetCamera();
    }

    public void GetCameraParam()
    {
        Cam1Distance = FreeRide_Cam1Distance; Cam1Height = FreeRide_Cam1Height; Cam1PitchAngle = FreeRide_Cam1PitchAngle;
        Cam3Distance = FreeRide_Cam3Distance; Cam3Height = FreeRide_Cam3Height; Cam3PitchAngle = FreeRide_Cam3PitchAngle;
    }

    /// <summary>
    /// Starts a blend towards the preset of the current index from wherever the framing is now, so
    /// a change in mid-blend does not jump. An index without a preset takes the present targets as
    /// its new base.
    /// </summary>
    public void SetCamera()
    {
        (float d, float h, float p)? preset = index switch
        {
            0 => (Cam0Distance, Cam0Height, Cam0PitchAngle),
            1 => (Cam1Distance, Cam1Height, Cam1PitchAngle),
            3 => (Cam3Distance, Cam3Height, Cam3PitchAngle),
            _ => null,
        };
        if (preset is { } v)
        {
            TargetCamDistance = startTargetCamDistance = v.d;
            TargetCamHeight = startTargetCamHeight = v.h;
            TargetCamPitchAngle = startTargetCamPitchAngle = v.p;
            LastCamDistance = distance; LastCamHeight = height; LastCamPitchAngle = pitchAngle;
        }
        else
        {
            startTargetCamDistance = TargetCamDistance; startTargetCamHeight = TargetCamHeight; startTargetCamPitchAngle = TargetCamPitchAngle;
        }
        MathLerpCamMove = 0;
    }

    /// <summary>
    /// Orbit centre: the car itself while reversing or blending, otherwise a point above it. With
    /// height 9 and pitchAngle -6.2 that is 2.8 above the car. Needs a non-null target.
    /// </summary>
    Vector3 LookPoint()
    {
        Vector3 car = target!.Position;
        return !Data.ReversActive && MathLerpCamMove >= 1 ? car + new Vector3(0, height + pitchAngle, 0) : car;
    }

    protected override void OnFrame()
    {
        bool dragging = swipeControl.Alive() && swipeControl!.IsDraging;
        if (!dragging)
        {
            Data.mouseOrbit = false;
            return;
        }
        // With MouseZone false the flag stays as it was, so an orbit already under way lasts until
        // the drag ends.
        if (!MousZonePanel.MouseZone) return;
        Data.mouseOrbit = true;
        // Takes the present angles and the true distance as the base of the drag, so the orbit
        // begins from what is on screen.
        if (swipeControl!.Tap && target != null)
        {
            Vector3 e = Transform.EulerDegrees;
            stratX = e.Y;
            stratY = e.X;
            distance = Vector3.Distance(Transform.Position, LookPoint());
        }
    }

    protected override void OnAfterFrame()
    {
        // Stopped time (the pause menu) holds the view: between fixed steps the car stands at its drawn
        // in-between pose, and placing the camera on it would hop the view every time the game stops.
        if (Time.Delta <= 0) return;
        Place(Time.Delta);
    }

    void Place(float dt)
    {
        if (Data.LevelFinished) index = 0;
        target = Data.PlayerCarTransormForCamera ?? target;
        if (target != null && !target.Owner.Exists) target = null;

        // Speed widens the framing only once the blend is done. At speed 62.5 on level ground a is
        // 47.5 / 95 = 0.5, so a preset of 10, 9, -6.2 becomes 11.25, 9.5, -7.1. Tilt beyond 20
        // degrees takes away from a, and at 15 or slower it fades by 0.5 a second.
        if (!Data.ReversActive && MathLerpCamMove >= 1 && target != null)
        {
            ClampAngleX = MathF.Abs(MathX.Wrap180(target.EulerDegrees.X));
            float a = Data.CarSpeed > 15
                ? MathX.Saturate((Data.CarSpeed - 15) / 95f) - MathX.Saturate((ClampAngleX - 20) / 30f)
                : MathF.Max(0, MathLerpCamSpeed - 0.5f * dt);
            MathLerpCamSpeed = a;
            TargetCamDistance = MathX.Lerp(startTargetCamDistance, startTargetCamDistance + 2.5f, a);
            TargetCamHeight = MathX.Lerp(startTargetCamHeight, 10, a);
            TargetCamPitchAngle = MathX.Lerp(startTargetCamPitchAngle, -8, a);
        }

        // An orbit freezes the blend and keeps the distance measured when the drag began.
        if (!Data.mouseOrbit)
        {
            MathLerpCamMove = MathF.Min(1, MathLerpCamMove + ChangeStep * dt);
            distance = MathX.Lerp(LastCamDistance, TargetCamDistance, MathLerpCamMove);
        }
        height = MathX.Lerp(LastCamHeight, TargetCamHeight, MathLerpCamMove);
        pitchAngle = MathX.Lerp(LastCamPitchAngle, TargetCamPitchAngle, MathLerpCamMove);

        if (target == null) return;
        // After the finish index is 0, which the second branch would turn back into the saved
        // preset. A switch made here comes after the blend above, so it shows from the next call
        // on.
        if (!Data.LevelFinished)
        {
            if (Data.ReversActive && index != 3)
            {
                saveindexCam = index;
                index = 3;
                SetCamera();
            }
            else if (!Data.ReversActive && index != saveindexCam)
            {
                index = saveindexCam;
                SetCamera();
            }
        }

        Vector3 car = target.Position;
        if (Data.mouseOrbit && swipeControl.Alive())
        {
            Vector2 drag = swipeControl!.SwipeDelta;
            x = Fold(stratX + drag.X);
            y = Math.Clamp(Fold(stratY + drag.Y), yMinLimit, yMaxLimit);
            Quaternion want = MathX.FromEuler(y, x, 0);
            // Eases towards the dragged angles; the position below uses the eased rotation too, so
            // the look point stays centred. Returning early skips the height and aim set for the
            // other views.
            Quaternion rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(damping * dt, 0f, 1f));
            Transform.SetPose(LookPoint() + Vector3.Transform(new Vector3(0, 0, -distance), rotation), rotation);
            return;
        }

        if (index != 0)
        {
            // Only the yaw is eased, so the camera swings in behind a turning car without copying
            // its tilt or roll.
            float yaw = LerpAngle(Transform.EulerDegrees.Y, target.EulerDegrees.Y, rotationDamping * dt);
            Vector3 forward = Vector3.Transform(MathX.Forward, MathX.FromEuler(0, yaw, 0));
            Transform.Position = car - forward * distance;
        }
        else
        {
            Quaternion rotation = MathX.FromEuler(x, y, 0);
            // y serves as the yaw here and grows by Cam0RotateSpeed degrees a second; at 1 a full
            // circle takes 360 seconds.
            y += Cam0RotateSpeed * dt;
            Transform.Position = car + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        }
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, car.Y + height, p.Z);
        Transform.LookAt(new Vector3(car.X, car.Y + height + pitchAngle, car.Z));
    }

    /// <summary>
    /// Takes off a single turn: 400 becomes 40, but 800 becomes 440.
    /// </summary>
    static float Fold(float angle)
    {
        if (angle < -360) angle += 360;
        if (angle > 360) angle -= 360;
        return angle;
    }

    /// <summary>
    /// Turns the short way round: from 350 to 10 the wrapped difference is 20, so halfway gives 360
    /// and not 180.
    /// </summary>
    static float LerpAngle(float a, float b, float t) => a + MathX.Wrap180(b - a) * Math.Clamp(t, 0f, 1f);

    public void Disable() => Owner.SetActive(false);
    public void Enable() => Owner.SetActive(true);

    public static void ResetStatics() => _instance = null;
}
