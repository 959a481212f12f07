using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// A checkpoint volume (or the finish): the player's car entering it marks it passed and tells the run.
/// Its marker icon spins while waiting; once passed it sinks and fades out over 0.8 s.
/// </summary>
public class CheckPoint : Component
{
    public bool TriggerCheck;
    public bool FinishCheckPoint;
    /// <summary>Where a restart from this checkpoint puts the car.</summary>
    public Transform? CheckTransform;
    public SceneObject? RotatorIcon;
    public float rotationIcon_Y = 0.1f;
    public Vector3 rotation = new(0, 0.1f, 0);
    public bool stopAnimation;
    public float RotatorIcon_Transparency = 1f;
    public Material? RotatorIconMaterial;

    protected override void OnCreate()
    {
        stopAnimation = false;
        rotation = new Vector3(0, rotationIcon_Y, 0);
        RotatorIconMaterial = RotatorIcon.Alive() ? RotatorIcon!.Get<MeshRenderer>()?.OwnMaterial() : null;
    }

    /// <summary>Passed before this scene started: straight to done, and hidden.</summary>
    public void Destroy()
    {
        stopAnimation = true;
        TriggerCheck = true;
        Owner.SetActive(false);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // A wreck rolling on passes nothing: it could otherwise finish a level it has lost.
        if (TriggerCheck || other.Owner.Tag != Tags.Player || Data.GO_ExplodeCar) return;
        SkillMissionController.TriggerCheckPoint = true;
        TriggerCheck = true;
    }

    protected override void OnFixedStep()
    {
        if (!RotatorIcon.Alive()) return;
        Transform icon = RotatorIcon!.Transform;
        if (!TriggerCheck)
        {
            rotation = new Vector3(0, rotationIcon_Y, 0);
            if (!FinishCheckPoint) icon.LocalEulerDegrees += rotation;
            return;
        }
        if (stopAnimation) return;
        RotatorIcon_Transparency -= 1.25f * Time.FixedStep;
        if (FinishCheckPoint) RotatorIconMaterial?.SetFloat(Material.TransparencyProperty, Math.Max(0, RotatorIcon_Transparency));
        else
        {
            icon.LocalEulerDegrees += rotation;
            icon.LocalPosition -= 0.4f * rotation;
        }
        if (RotatorIcon_Transparency <= 0)
        {
            RotatorIcon.SetActive(false);
            stopAnimation = true;
        }
    }
}
