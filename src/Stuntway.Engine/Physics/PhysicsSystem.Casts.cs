using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    // The filters read the current cast's settings from fields, so one delegate serves every cast.
    int _castMask;
    bool _castTriggers;
    JBody? _castIgnore;
    Vector3 _castDirection;
    bool _castOutward;
    DynamicTree.RayCastFilterPre _preFilter = null!;
    DynamicTree.RayCastFilterPost _postFilter = null!;
    readonly List<IDynamicTreeProxy> _candidates = new();

    void InitCasts()
    {
        _preFilter = AcceptProxy;
        _postFilter = AcceptHit;
    }

    bool AcceptHit(DynamicTree.RayCastResult result) => !_castOutward || !LeavesShape(result.Lambda, result.Normal.ToV(), _castDirection);

    /// <summary>A hit at the very start of the ray, not facing it, is the ray leaving a shape it starts in
    /// (a car's sensors start inside its own body): casts look outwards, so it does not count.</summary>
    static bool LeavesShape(float lambda, Vector3 normal, Vector3 direction) =>
        lambda <= 1e-5f && Vector3.Dot(normal, direction) >= -1e-6f;

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_castIgnore != null && ReferenceEquals(s.RigidBody, _castIgnore)) return false;
        Collider? c = OwnerOf(s);
        if (c == null) return false;
        if ((_castMask & (1 << (c.Owner.Layer & 31))) == 0) return false;
        return _castTriggers || !c.IsTrigger;
    }

    /// <param name="outward">Skip a shape the ray starts in; a wheel's ray keeps it, so a mount pushed into the
    /// ground still finds it at once and the suspension pushes back out.</param>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, JBody? ignore, out RayHit hit, bool outward = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !origin.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        Vector3 dir = direction / len;
        _castMask = mask;
        _castTriggers = triggers;
        _castIgnore = ignore;
        _castDirection = dir;
        _castOutward = outward;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _preFilter, _postFilter, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _preFilter, _postFilter, out proxy, out normal, out lambda);
        _castIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } c) return false;
        hit = new RayHit(c, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RayHit> into)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !origin.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0) return 0;
        Vector3 dir = direction / len;
        _castMask = mask;
        _castTriggers = triggers;
        _castIgnore = null;
        _candidates.Clear();
        JVector o = origin.ToJ(), d = dir.ToJ();
        _world.DynamicTree.Query(_candidates, o, d);
        int start = into.Count;
        foreach (IDynamicTreeProxy p in _candidates)
        {
            if (!AcceptProxy(p) || p is not RigidBodyShape s) continue;
            if (!s.RayCast(o, d, out JVector n, out float lambda) || lambda > maxDistance || lambda < 0 || LeavesShape(lambda, n.ToV(), dir)) continue;
            into.Add(new RayHit(OwnerOf(s)!, origin + dir * lambda, n.ToV(), lambda));
        }
        _candidates.Clear();
        into.Sort(start, into.Count - start, HitOrder.Instance);
        return into.Count - start;
    }

    sealed class HitOrder : IComparer<RayHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RayHit a, RayHit b) => a.Distance.CompareTo(b.Distance);
    }
}
