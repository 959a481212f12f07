using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>
/// A clean-up tool: <see cref="Find"/> collects the chosen kinds of physics parts below the object,
/// <see cref="Delete"/> removes all of them at once, joints first, then bodies, then colliders.
/// </summary>
public sealed class DeleteRbFromChilds : Component
{
    public bool m_findRb, m_findFixedJoint, m_findCharacterJoint, m_findConfigurableJoint, m_findSpringJoint, m_findHingeJoint;
    public bool m_findBoxCollider, m_findSphereCollider, m_findCapsuleCollider, m_findMeshCollider;

    public RigidBody[] m_Rb = [];
    public FixedJoint[] m_FixedJoint = [];
    /// <summary>Ball joints: the engine's joint for limbs.</summary>
    public BallJoint[] m_CharacterJoint = [];
    // The engine has no configurable or spring joints; these stay empty.
    public Joint[] m_ConfigurableJoint = [], m_SpringJoint = [];
    public HingeJoint[] m_HingeJoint = [];
    public BoxCollider[] m_BoxCollider = [];
    public SphereCollider[] m_SphereCollider = [];
    public CapsuleCollider[] m_CapsuleCollider = [];
    public Collider[] m_MeshCollider = [];

    public void Find()
    {
        if (m_findRb) m_Rb = Below<RigidBody>();
        if (m_findFixedJoint) m_FixedJoint = Below<FixedJoint>();
        if (m_findCharacterJoint) m_CharacterJoint = Below<BallJoint>();
        if (m_findHingeJoint) m_HingeJoint = Below<HingeJoint>();
        if (m_findBoxCollider) m_BoxCollider = Below<BoxCollider>();
        if (m_findSphereCollider) m_SphereCollider = Below<SphereCollider>();
        if (m_findCapsuleCollider) m_CapsuleCollider = Below<CapsuleCollider>();
        if (m_findMeshCollider) m_MeshCollider = [.. Below<MeshCollider>(), .. Below<ConvexMeshCollider>()];
    }

    public void Delete()
    {
        DestroyAll(m_FixedJoint);
        DestroyAll(m_CharacterJoint);
        DestroyAll(m_ConfigurableJoint);
        DestroyAll(m_SpringJoint);
        DestroyAll(m_HingeJoint);
        DestroyAll(m_Rb);
        DestroyAll(m_BoxCollider);
        DestroyAll(m_SphereCollider);
        DestroyAll(m_CapsuleCollider);
        DestroyAll(m_MeshCollider);
    }

    T[] Below<T>() where T : class => Owner.GetAllInChildren<T>(includeInactive: true).ToArray();

    static void DestroyAll<T>(T[] parts) where T : Component
    {
        foreach (T p in parts)
            if (p.Alive()) World.DestroyNow(p);
    }
}
