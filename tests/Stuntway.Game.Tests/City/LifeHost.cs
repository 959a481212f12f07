using Stuntway.Engine.Core;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.City;

/// <summary>A fresh game stepped one physics step a frame: the hosts of the city-life and course-prop tests.</summary>
internal static class LifeHost
{
    public static HeadlessHost Fresh()
    {
        TestState.Fresh();
        return new HeadlessHost(Time.FixedStep);
    }
}
