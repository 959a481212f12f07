using System.Collections;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Core;

/// <summary>A helper object that survives scene loads and runs delayed actions for code without a scene object of its own.</summary>
public class OperationsRuntime : Component
{
    static OperationsRuntime? s_instance;

    public static OperationsRuntime Instance => KeptObjects.GetOrCreate(ref s_instance, "OperationsRuntime");

    static void ResetStatics() => s_instance = null;

    /// <summary>Invokes the action after delay seconds of real time, through scene loads and pauses.</summary>
    public static void RunWithDelay(Action? action, float delay)
    {
        if (action == null || delay < 0) return;
        Instance.StartRoutine(DelayedAction(action, delay));
    }

    /// <summary>Invokes the action once the object is active, giving up after maxWaitTime seconds (scaled) or when it is destroyed.</summary>
    public static void RunWhenActive(Action? action, SceneObject? go, float maxWaitTime)
    {
        if (action == null || go == null) return;
        Instance.StartRoutine(WhenActive(action, go, maxWaitTime));
    }

    /// <summary>Sets the object active or inactive after delay seconds of scaled time, if it still exists then.</summary>
    public static void EnableObjectWithDelay(SceneObject? go, bool enable, float delay)
    {
        if (!go.Alive()) return;
        Instance.StartRoutine(EnableLater(go!, enable, delay));
    }

    internal static IEnumerator DelayedAction(Action action, float delay)
    {
        yield return Wait.RealSeconds(delay);
        action();
    }

    static IEnumerator WhenActive(Action action, SceneObject go, float maxWaitTime)
    {
        float waited = 0;
        while (go.Exists && !go.ActiveInHierarchy && waited < maxWaitTime)
        {
            yield return null;
            waited += Time.Delta;
        }
        if (go.Exists && go.ActiveInHierarchy) action();
    }

    static IEnumerator EnableLater(SceneObject go, bool enable, float delay)
    {
        yield return Wait.Seconds(delay);
        if (go.Exists) go.SetActive(enable);
    }
}

/// <summary>A second surviving helper for delayed actions, kept apart from <see cref="OperationsRuntime"/>.</summary>
public class LiveOperations : Component
{
    static LiveOperations? instance;

    public static LiveOperations Instance => KeptObjects.GetOrCreate(ref instance, "LiveOperations");

    static void ResetStatics() => instance = null;

    public static void RunWithDelay(Action? action, float delay)
    {
        if (action == null || delay < 0) return;
        Instance.StartRoutine(OperationsRuntime.DelayedAction(action, delay));
    }
}

/// <summary>Switches its own scene object, the root of a scene's content, on and off.</summary>
public class SceneContainer : Component
{
    static SceneContainer? instance;

    public SceneContainer() => instance = this;

    public static SceneContainer? Instance => instance;

    static void ResetStatics() => instance = null;

    public void Enable() => Owner.SetActive(true);
    public void Disable() => Owner.SetActive(false);
}
