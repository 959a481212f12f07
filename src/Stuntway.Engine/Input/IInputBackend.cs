namespace Stuntway.Engine.Input;

/// <summary>
/// The host's devices. Called once at the start of every frame; writes what is held and where
/// into <paramref name="state"/>, which still holds what this backend wrote the frame before, so
/// a polling backend rewrites it all and an event-driven one applies only the changes.
/// </summary>
public interface IInputBackend
{
    void Poll(ref InputState state, float unscaledDelta);
}
