using Stuntway.Engine.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Mission;

/// <summary>A scene-cleaning tool: while working it strips sensors and traffic waypoints from every object.</summary>
public sealed class ComponentRemover : Component
{
    public SceneObject[] Objects = [];
    public bool IsWorking;

    protected override void OnFirstFrame() => Objects = World.FindAll<Transform>(includeInactive: true).Select(t => t.Owner).ToArray();

    protected override void OnFrame()
    {
        if (!IsWorking) return;
        // As the tool always did, the last object collected is left alone.
        for (int i = 0; i < Objects.Length - 1; i++)
        {
            SceneObject o = Objects[i];
            if (!o.Alive()) continue;
            bool any = Strip<TrigerCheck>(o) | Strip<RandomFinishWaypoint>(o) | Strip<RandomWaypoints>(o);
            if (any) Log.Info(o.Name);
        }
    }

    static bool Strip<T>(SceneObject o) where T : Component
    {
        if (o.Get<T>() is not { } c) return false;
        World.DestroyNow(c);
        return true;
    }
}
