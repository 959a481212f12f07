namespace Stuntway.Engine.Input;

/// <summary>Named axes and buttons, keys and touches as of this frame; filled from a backend by the frame loop.</summary>
public static class Input
{
}
