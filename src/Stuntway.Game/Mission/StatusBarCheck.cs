using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>The route waypoints along the course, in order; the run measures progress against them.</summary>
public class StatusBarCheck : Component
{
    public List<Transform> CheckPoint = [];
    /// <summary>Designer flag; nothing reads it.</summary>
    public bool ShowCheckPoint;
}
