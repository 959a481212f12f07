/*
 * Turns the chosen axis into a unit vector on the first frame, then casts a ray from the object's
 * position on each physics step and plays the effect on a tagged hit.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.Mission;

/// <summary>Plays an effect when a short ray along a world axis touches a kill volume (tag "Destroy").</summary>
public sealed class ST_PlayFXParticle : Component
{
    public enum directionWay
    {
        none = 0,
        fwdX = 1,
        fwdY = 2,
        fwdZ = 3,
    }

    public const string DestroyTag = "Destroy";

    public ParticleEffect? FX_particleSystem;
    public directionWay setDirectionWay;
    public float distanceToHit = 0.4f;
    public Vector3 direction;
    public bool noRaycaste;

    protected override void OnFirstFrame()
    {
        // These are world axes, so rotating the object does not turn the ray.
        direction = setDirectionWay switch
        {
            directionWay.fwdX => Vector3.UnitX,
            directionWay.fwdY => Vector3.UnitY,
            directionWay.fwdZ => Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        // With no axis the direction is zero and there is nothing to cast along.
        if (setDirectionWay == directionWay.none) noRaycaste = true;
    }

    protected override void OnFixedStep()
    {
        if (noRaycaste) return;
        // Play is called again on every step the hit lasts.
        if (PhysicsWorld.RayCast(Transform.Position, direction, out RayHit hit, distanceToHit)
            && hit.Object.Tag == DestroyTag && FX_particleSystem.Alive())
            FX_particleSystem!.Play();
    }
}
