/*
 * Keeps one surviving object that polls reachability through a routine and stores the latest
 * answer for HasConnection to return.
 */
using System.Collections;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Core;

/// <summary>Watches whether the network is reachable: one check a second after start, then every two seconds.</summary>
public class ListenerObject : Component
{
    static ListenerObject? s_instance;

    /// <summary>
    /// False until the first check succeeds; while a later check is pending, the previous answer
    /// stands.
    /// </summary>
    public bool m_isHasConnection;

    public static ListenerObject Instance => KeptObjects.GetOrCreate(ref s_instance, "ListenerObject");

    static void ResetStatics() => s_instance = null;

    public bool HasConnection => m_isHasConnection;

    protected override void OnCreate()
    {
        Owner.KeepAcrossLoads();
        CallRepeating(1f, 2f, Update2s, "Update2s");
        // A second copy destroys its whole owner object, so the first instance stays the one that
        // Instance returns.
        if (s_instance.Alive() && s_instance != this) World.Destroy(Owner);
        else s_instance = this;
    }

    public void Update2s() => StartRoutine(CheckConnection(), "CheckConnection");

    IEnumerator CheckConnection()
    {
        // Polled once a frame, so waiting for the answer doesn't block the game.
        ReachabilityRequest request = Reachability.Check();
        while (!request.IsDone) yield return null;
        m_isHasConnection = request.Success;
    }
}
