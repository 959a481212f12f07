using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>Loose pieces that become physical on the step after the player's car enters the trigger.</summary>
public sealed class ST_AddRigForObjects : Component
{
    public SceneObject?[] objects = [];
    public bool IsTriggerEnter;
    public float Mass = 10;
    public float Drag = 0.1f;

    protected override void OnFirstFrame() => IsTriggerEnter = false;

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsPlayer(other)) IsTriggerEnter = true;
    }

    protected override void OnFixedStep()
    {
        if (!IsTriggerEnter) return;
        foreach (SceneObject? o in objects)
            if (o.Alive()) Rigs.AddIfMissing(o!, Mass, Drag);
        IsTriggerEnter = false;
    }

    /// <summary>The car's colliders sit on children of the tagged root.</summary>
    internal static bool IsPlayer(Collider c) =>
        c.Owner.Tag == Tags.Player || c.AttachedBody?.Owner.Tag == Tags.Player || c.Transform.Root.Owner.Tag == Tags.Player;
}

/// <summary>A piece that gets a rigid body when anything enters its trigger: it falls or can be pushed.</summary>
public sealed class ST_AddRigIfTriggered : Component
{
    public float Mass = 10;
    public float Drag = 0.1f;

    protected override void OnTriggerEntered(Collider other) => Rigs.AddIfMissing(Owner, Mass, Drag);
}

static class Rigs
{
    /// <summary>Gives the object a rigid body unless it has one; a second hit adds nothing.</summary>
    public static RigidBody? AddIfMissing(SceneObject o, float mass, float drag, bool interpolate = false)
    {
        if (o.Get<RigidBody>() != null) return null;
        return o.Add<RigidBody>(r =>
        {
            r.Mass = mass;
            r.Drag = drag;
            r.Interpolate = interpolate;
        });
    }
}
