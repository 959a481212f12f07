using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Engine.Tests.Data;

namespace Stuntway.Engine.Tests.Input;

/// <summary>A fresh world and the game's default bindings (never the player's own file); input detached afterwards.</summary>
public abstract class InputTestBase : IDisposable
{
    protected InputTestBase()
    {
        Host = HeadlessHost.Start();
        Log = new LogCapture();
        InputSystem.SetBindings(InputBindings.Load(ContentBindingsPath, null));
    }

    protected HeadlessHost Host { get; }
    internal LogCapture Log { get; }

    protected static string ContentBindingsPath => Path.Combine(Resources.ContentRoot, InputBindings.FileName);

    /// <summary>Plays the script from the next frame on.</summary>
    protected ScriptedInput Play(string script)
    {
        ScriptedInput input = ScriptedInput.Parse(script);
        InputSystem.UseBackend(input);
        return input;
    }

    public virtual void Dispose()
    {
        InputSystem.UseBackend(null);
        Log.Dispose();
        World.Reset();
    }
}
