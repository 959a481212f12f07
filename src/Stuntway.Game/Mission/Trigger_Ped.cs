using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// On a body that knocks things over (the player's car, a falling pole, a loose prop): wakes hydrants and
/// street lights it touches and turns loose props (tag "NoStatic") into bodies that knock things over in turn.
/// </summary>
public sealed class Trigger_Ped : Component
{
    public const string NoStaticTag = "NoStatic";

    protected override void OnTriggerEntered(Collider other)
    {
        SceneObject o = other.AttachedBody?.Owner ?? other.Owner;
        if ((o.Tag == Pedestrians.PedestrianTag || o.Tag == Traffic.AITraficCarController.StopColliderTag)
            && o.Get<CharacterRandomTexture>() is { Destroy_ped: false } walker && o.ActiveSelf)
        {
            // A walker stepping against a standing car is not run over: it waits for the car like any stopper.
            if ((GetInParents<RigidBody>()?.Velocity.Length() ?? 0) < MinHitSpeed) return;
            HitPedestrian(walker);
            return;
        }
        if (Find<WaterHydrant_onContact>(other) is { } hydrant)
        {
            hydrant.Enabled = true;
            hydrant.Contact();
        }
        if (Find<Light_onContact>(other) is { } light)
        {
            light.Owner.GetOrAdd<Trigger_Ped>();
            light.Enabled = true;
            light.Contact();
        }
        if (o.Tag == NoStaticTag && o.Get<RigidBody>() == null) LoosenProp(o);
    }

    protected override void OnContactBegan(Contact contact)
    {
        SceneObject o = contact.OtherObject;
        if (o.Tag == NoStaticTag) LoosenProp(o);
    }

    public const string TotalHitsKey = "TotalPedestrianHit";

    /// <summary>Metres a second below which a body does not knock a walker down.</summary>
    public const float MinHitSpeed = 1f;

    /// <summary>
    /// Gives a car its knock-over reach: a trigger a little larger than its body, on the ray-ignoring layer,
    /// so walkers, hydrants, street lights and loose props it touches are told.
    /// </summary>
    public static Trigger_Ped AttachTo(SceneObject car, Vector3 bodySize, Vector3 bodyCentre)
    {
        var reach = new SceneObject("PedestrianReach", car.Transform) { Layer = Layers.IgnoreRays };
        reach.Transform.SetPose(car.Transform.PointToWorld(bodyCentre), car.Transform.Rotation);
        reach.Add<BoxCollider>(b => { b.Size = bodySize + new Vector3(0.4f, 0.2f, 0.5f); b.IsTrigger = true; });
        return car.GetOrAdd<Trigger_Ped>();
    }

    /// <summary>The walker becomes a limp body in its pose and clothes, thrown by this body's speed.</summary>
    void HitPedestrian(CharacterRandomTexture walker)
    {
        Vector3 push = GetInParents<RigidBody>()?.Velocity ?? Vector3.Zero;
        Pedestrians.LimpBody(walker, push);
        walker.Owner.SetActive(false);
        Data.GameOver = true;
        Prefs.SetInt(TotalHitsKey, Prefs.GetInt(TotalHitsKey, 0) + 1);
    }

    static void LoosenProp(SceneObject o)
    {
        Rigs.AddIfMissing(o, 100, 0, interpolate: true);
        o.GetOrAdd<Trigger_Ped>();
    }

    static T? Find<T>(Collider c) where T : class => c.Owner.Get<T>() ?? c.AttachedBody?.Owner.Get<T>();
}
