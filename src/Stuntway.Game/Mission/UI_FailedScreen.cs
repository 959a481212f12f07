using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>Marks the failure panel.</summary>
public class UI_FailedScreen : Component { }
