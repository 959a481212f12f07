using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Mission;

/// <summary>
/// The player's car blows up in a kill volume (tag "Destroy"): the explosion effect goes off at the body,
/// the wheels come off as loose bodies, and the car takes no more input. Once only, and never after the finish.
/// </summary>
public class ST_ExplodeWhenFall : Component
{
    public const string DestroyTag = "Destroy";
    static readonly Vector3 Parking = new(-999, -999, -999);

    public SceneObject[] Wheels = [];
    public SceneObject? CarBody;
    /// <summary>Template of the explosion; built in place when the prefab gives none.</summary>
    public SceneObject? ExpoldeEffect;
    public AxisCarController? _AxisController;
    public PhysicsMaterial Rubber = new() { Name = "Rubber", Friction = 0.9f, Bounciness = 0.3f };
    public Component[] WheelsScript = [];

    public bool isExplode;
    public SceneObject? _effectObject;
    public SceneObject[] _wheelAfterExplodeCar = [];
    public PauseMenu? _PauseMenu;

    protected override void OnFirstFrame()
    {
        if (ExpoldeEffect.Alive())
        {
            _effectObject = World.Clone(ExpoldeEffect!, Parking, Quaternion.Identity);
            _effectObject.SetActive(false);
        }
        _wheelAfterExplodeCar = new SceneObject[Wheels.Length];
        for (int i = 0; i < Wheels.Length; i++)
        {
            SceneObject wheel = Wheels[i];
            if (!wheel.Alive()) continue;
            SceneObject copy = World.Clone(wheel, Parking, wheel.Transform.Rotation);
            copy.Name = wheel.Name + "_Loose";
            copy.Transform.LocalScale = wheel.Transform.WorldScale;
            Mesh? mesh = copy.GetInChildren<MeshFilter>(true)?.Mesh;
            if (mesh != null && mesh.Vertices.Length >= 4)
                copy.Add<ConvexMeshCollider>(c => { c.Points = mesh.Vertices; c.Material = Rubber; });
            else
                copy.Add<SphereCollider>(c => { c.Radius = 0.35f; c.Material = Rubber; });
            copy.Add<RigidBody>(r => { r.Mass = 50; r.Interpolate = true; });
            copy.SetActive(false);
            _wheelAfterExplodeCar[i] = copy;
        }
        _PauseMenu = World.FindFirst<PauseMenu>(true);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != DestroyTag || isExplode || Data.LevelFinished) return;
        ExplodeCar();
        Data.GO_ExplodeCar = true;
        // A level started straight from its scene (no loader) is not a level the player failed.
        if (!string.IsNullOrEmpty(LevelManager_Data.LevelManager_SceneNameToLoad)) AnalyticsEvents.LevelFail();
    }

    public void ExplodeCar()
    {
        isExplode = true;
        Vector3 up = Transform.Up;
        for (int i = 0; i < Wheels.Length && i < _wheelAfterExplodeCar.Length; i++)
        {
            SceneObject wheel = Wheels[i], copy = _wheelAfterExplodeCar[i];
            if (!wheel.Alive() || !copy.Alive()) continue;
            copy.Transform.SetPose(wheel.Transform.Position, wheel.Transform.Rotation);
            copy.SetActive(true);
            // The upward kick, given as it comes loose: a force on a body not yet in the world would be lost.
            copy.Get<RigidBody>()?.AddForce(up * 100000f * Time.FixedStep, ForceKind.Impulse);
            wheel.SetActive(false);
        }
        if (_effectObject.Alive())
        {
            Vector3 at = CarBody.Alive() ? CarBody!.Transform.Position : Transform.Position;
            _effectObject!.Transform.SetPose(at, Quaternion.Identity);
            _effectObject.SetActive(true);
            _effectObject.GetAllInChildren<ParticleEffect>().ForEach(p => p.Play());
        }
        if (_AxisController != null) _AxisController.ActiveControl = false;
    }
}
