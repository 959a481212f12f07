namespace Stuntway.Engine.Input;

/// <summary>Plays a timeline of device events as a backend, for tests and replays.</summary>
public sealed partial class ScriptedInput : IInputBackend
{
    public void Poll(ref InputState state, float unscaledDelta)
    {
    }
}
