using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>What a track of a clip moves.</summary>
public enum AnimProperty : byte
{
    /// <summary>The element's anchored position (x, y).</summary>
    Position,
    /// <summary>The object's scale (x, y).</summary>
    Scale,
    /// <summary>Degrees about the screen's normal (x).</summary>
    Rotation,
    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color,
    /// <summary>The subtree's opacity through its <see cref="UiGroup"/> (x), else the graphic's alpha.</summary>
    Alpha,
    /// <summary>The image's fill amount (x).</summary>
    Fill,
}

public enum Ease : byte { Linear, Out, InOut, Back }

/// <summary>One animated value of a clip: keys of (time, value) on the object at <see cref="Path"/>.</summary>
public sealed class AnimTrack
{
    internal readonly List<(float Time, Vector4 Value)> Keys = new();

    public AnimTrack(string path, AnimProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>A child path under the animator's object ("" is the object itself).</summary>
    public string Path { get; }
    public AnimProperty Property { get; }

    /// <summary>The first key is replaced by the value the property has when the clip starts (smooth hand-over).</summary>
    public bool FromCurrent { get; set; }

    public AnimTrack Key(float time, float x, float y = 0, float z = 0, float w = 0)
    {
        Keys.Add((time, new Vector4(x, y, z, w)));
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimTrack Key(float time, Color c) => Key(time, c.R, c.G, c.B, c.A);

    internal Vector4 Sample(float t, Vector4 first, Ease ease)
    {
        if (Keys.Count == 0) return first;
        Vector4 K(int i) => i == 0 && FromCurrent ? first : Keys[i].Value;
        if (t <= Keys[0].Time) return K(0);
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            float span = Keys[i].Time - Keys[i - 1].Time;
            float u = span <= 0 ? 1 : (t - Keys[i - 1].Time) / span;
            return Vector4.Lerp(K(i - 1), K(i), Eased(u, ease));
        }
        return K(Keys.Count - 1);
    }

    static float Eased(float u, Ease ease) => ease switch
    {
        Ease.Out => 1 - (1 - u) * (1 - u),
        Ease.InOut => u * u * (3 - 2 * u),
        Ease.Back => 1 + 2.70158f * MathF.Pow(u - 1, 3) + 1.70158f * MathF.Pow(u - 1, 2),
        _ => u,
    };
}

/// <summary>A short tween: tracks over a duration, once or looping.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float duration)
    {
        Name = name;
        Duration = MathF.Max(0, duration);
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; set; }
    public Ease Ease { get; set; } = Ease.Out;
    public List<AnimTrack> Tracks { get; } = new();

    public AnimTrack Track(string path, AnimProperty property, bool fromCurrent = false)
    {
        var t = new AnimTrack(path, property) { FromCurrent = fromCurrent };
        Tracks.Add(t);
        return t;
    }
}

public enum ConditionKind : byte { IsTrue, IsFalse, Trigger, Equals, NotEquals, Greater, Less }

/// <summary>A test on one parameter that lets a transition fire.</summary>
public readonly record struct AnimCondition(string Parameter, ConditionKind Kind, float Value = 0);

/// <summary>A move to another state when all its conditions hold (and, with an exit time, once the clip has played that far).</summary>
public sealed class AnimTransition
{
    internal AnimTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null: from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public List<AnimCondition> Conditions { get; } = new();

    /// <summary>0..1 of the clip that must have played; negative: none.</summary>
    public float ExitTime { get; set; } = -1;

    public AnimTransition WhenTrue(string parameter) { Conditions.Add(new(parameter, ConditionKind.IsTrue)); return this; }
    public AnimTransition WhenFalse(string parameter) { Conditions.Add(new(parameter, ConditionKind.IsFalse)); return this; }
    public AnimTransition OnTrigger(string parameter) { Conditions.Add(new(parameter, ConditionKind.Trigger)); return this; }
    public AnimTransition When(string parameter, ConditionKind kind, float value) { Conditions.Add(new(parameter, kind, value)); return this; }
    public AnimTransition AfterClip(float fraction = 1f) { ExitTime = fraction; return this; }
}

/// <summary>
/// A small state machine of named states, each playing a clip, moved between by named bool,
/// int, float and trigger parameters. Menus run on unscaled time by default, so they still move
/// while the game is paused (time scale 0).
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimClip?> _states = new(StringComparer.Ordinal);
    readonly List<AnimTransition> _transitions = new();
    readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<(string, AnimProperty), Vector4> _startValues = new();
    readonly Dictionary<string, SceneObject?> _targets = new(StringComparer.Ordinal);
    string? _defaultState;

    /// <summary>Advance on real time, not game time.</summary>
    public bool UnscaledTime { get; set; } = true;

    /// <summary>The playing state's name (null before the first state is added).</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime { get; private set; }

    public AnimClip? CurrentClip => CurrentState != null ? _states[CurrentState] : null;

    /// <summary>Adds a state; the first added is where the animator starts.</summary>
    public Animator State(string name, AnimClip? clip = null)
    {
        _states[name] = clip;
        if (_defaultState == null)
        {
            _defaultState = name;
            Enter(name);
        }
        return this;
    }

    /// <summary>Adds a transition; a null <paramref name="from"/> fires from any other state.</summary>
    public AnimTransition Transition(string? from, string to)
    {
        var t = new AnimTransition(from, to);
        _transitions.Add(t);
        return t;
    }

    public void SetBool(string name, bool value) => _values[name] = value ? 1 : 0;
    public bool GetBool(string name) => _values.TryGetValue(name, out float v) && v != 0;
    public void SetInteger(string name, int value) => _values[name] = value;
    public int GetInteger(string name) => _values.TryGetValue(name, out float v) ? (int)v : 0;
    public void SetFloat(string name, float value) => _values[name] = value;
    public float GetFloat(string name) => _values.TryGetValue(name, out float v) ? v : 0;

    /// <summary>Arms a trigger; the first transition that uses it consumes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state now, its clip from the start.</summary>
    public void Play(string state)
    {
        if (_states.ContainsKey(state)) Enter(state);
        else Log.Warning($"animator on {Owner?.Name}: no state named {state}");
    }

    protected internal override void OnEnabled()
    {
        if (CurrentState == null && _defaultState != null) Enter(_defaultState);
    }

    protected internal override void OnFrame() => Advance(UnscaledTime ? Time.UnscaledDelta : Time.Delta);

    /// <summary>Moves the animator on by seconds: transitions first, then the clip's pose.</summary>
    public void Advance(float seconds)
    {
        if (CurrentState == null) return;
        // A chain of instant transitions settles within a few hops.
        for (int hop = 0; hop < 4 && TryTransition(); hop++) { }
        StateTime += MathF.Max(0, seconds);
        Apply();
        for (int hop = 0; hop < 4 && TryTransition(); hop++) Apply();
    }

    bool TryTransition()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            AnimTransition t = _transitions[i];
            if (t.From != null && t.From != CurrentState) continue;
            if (t.From == null && t.To == CurrentState && !UsesTrigger(t)) continue;
            if (t.ExitTime >= 0)
            {
                AnimClip? clip = CurrentClip;
                float length = clip?.Duration ?? 0;
                if (StateTime < length * t.ExitTime) continue;
            }
            if (!Holds(t)) continue;
            foreach (AnimCondition c in t.Conditions) if (c.Kind == ConditionKind.Trigger) _triggers.Remove(c.Parameter);
            Enter(t.To);
            return true;
        }
        return false;
    }

    static bool UsesTrigger(AnimTransition t)
    {
        foreach (AnimCondition c in t.Conditions) if (c.Kind == ConditionKind.Trigger) return true;
        return false;
    }

    bool Holds(AnimTransition t)
    {
        foreach (AnimCondition c in t.Conditions)
        {
            float v = _values.TryGetValue(c.Parameter, out float x) ? x : 0;
            bool ok = c.Kind switch
            {
                ConditionKind.IsTrue => v != 0,
                ConditionKind.IsFalse => v == 0,
                ConditionKind.Trigger => _triggers.Contains(c.Parameter),
                ConditionKind.Equals => v == c.Value,
                ConditionKind.NotEquals => v != c.Value,
                ConditionKind.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Enter(string state)
    {
        CurrentState = state;
        StateTime = 0;
        _startValues.Clear();
        AnimClip? clip = _states[state];
        if (clip == null || Owner == null) return;
        foreach (AnimTrack track in clip.Tracks)
            if (track.FromCurrent && Target(track.Path) is { } o) _startValues[(track.Path, track.Property)] = Read(o, track.Property);
    }

    void Apply()
    {
        AnimClip? clip = CurrentClip;
        if (clip == null) return;
        float t = StateTime;
        if (clip.Loop && clip.Duration > 0) t %= clip.Duration;
        foreach (AnimTrack track in clip.Tracks)
        {
            SceneObject? o = Target(track.Path);
            if (o == null) continue;
            Vector4 first = _startValues.TryGetValue((track.Path, track.Property), out Vector4 s) ? s : track.Keys.Count > 0 ? track.Keys[0].Value : default;
            Write(o, track.Property, track.Sample(t, first, clip.Ease));
        }
    }

    SceneObject? Target(string path)
    {
        if (path.Length == 0) return Owner;
        if (_targets.TryGetValue(path, out SceneObject? o) && o.Alive()) return o;
        o = Owner.Transform.Find(path)?.Owner;
        _targets[path] = o;
        return o;
    }

    static Vector4 Read(SceneObject o, AnimProperty p)
    {
        switch (p)
        {
            case AnimProperty.Position:
                Vector2 pos = o.Get<RectTransform>()?.Position ?? Vector2.Zero;
                return new Vector4(pos, 0, 0);
            case AnimProperty.Scale:
                Vector3 s = o.Transform.LocalScale;
                return new Vector4(s.X, s.Y, 0, 0);
            case AnimProperty.Rotation:
                Quaternion q = o.Transform.LocalRotation;
                return new Vector4(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI, 0, 0, 0);
            case AnimProperty.Color:
                Color c = o.Get<Graphic>()?.Color ?? Color.White;
                return new Vector4(c.R, c.G, c.B, c.A);
            case AnimProperty.Alpha:
                if (o.Get<UiGroup>() is { } g) return new Vector4(g.Alpha, 0, 0, 0);
                return new Vector4(o.Get<Graphic>()?.Color.A ?? 1, 0, 0, 0);
            default:
                return new Vector4(o.Get<Image>()?.FillAmount ?? 0, 0, 0, 0);
        }
    }

    static void Write(SceneObject o, AnimProperty p, Vector4 v)
    {
        switch (p)
        {
            case AnimProperty.Position:
                if (o.Get<RectTransform>() is { } rt) rt.Position = new Vector2(v.X, v.Y);
                break;
            case AnimProperty.Scale:
                o.Transform.LocalScale = new Vector3(v.X, v.Y, 1);
                break;
            case AnimProperty.Rotation:
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathF.PI / 180f);
                break;
            case AnimProperty.Color:
                if (o.Get<Graphic>() is { } gc) gc.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimProperty.Alpha:
                if (o.Get<UiGroup>() is { } g) g.Alpha = v.X;
                else if (o.Get<Graphic>() is { } ga) ga.Color = ga.Color.WithAlpha(v.X);
                break;
            default:
                if (o.Get<Image>() is { } img) img.FillAmount = v.X;
                break;
        }
    }
}

/// <summary>The animations the screens share: windows that open and close, pulses, buttons that hide.</summary>
public static class UiAnimations
{
    /// <summary>
    /// A window driven by the bool "Open": it grows from nothing with a small overshoot when it
    /// turns true and shrinks away when it turns false. It starts closed (scale 0).
    /// </summary>
    public static Animator Window(SceneObject window, string parameter = "Open")
    {
        window.Transform.LocalScale = new Vector3(0, 0, 1);
        Animator a = window.GetOrAdd<Animator>();
        var closed = new AnimClip("Closed", 0.18f) { Ease = Ease.InOut };
        closed.Track("", AnimProperty.Scale, fromCurrent: true).Key(0, 1, 1).Key(0.18f, 0, 0);
        var open = new AnimClip("Opened", 0.3f) { Ease = Ease.Back };
        open.Track("", AnimProperty.Scale, fromCurrent: true).Key(0, 0, 0).Key(0.3f, 1, 1);
        a.State("Closed", closed).State("Open", open);
        a.Transition("Closed", "Open").WhenTrue(parameter);
        a.Transition("Open", "Closed").WhenFalse(parameter);
        return a;
    }

    /// <summary>A pulse on the trigger "Play": up to <paramref name="peak"/> and back in <paramref name="seconds"/>.</summary>
    public static Animator Pulse(SceneObject target, string trigger = "Play", float peak = 1.25f, float seconds = 0.4f)
    {
        Animator a = target.GetOrAdd<Animator>();
        var idle = new AnimClip("Idle", 0);
        var pulse = new AnimClip("Pulse", seconds) { Ease = Ease.InOut };
        pulse.Track("", AnimProperty.Scale).Key(0, 1, 1).Key(seconds * 0.4f, peak, peak).Key(seconds, 1, 1);
        a.State("Idle", idle).State("Pulse", pulse);
        a.Transition(null, "Pulse").OnTrigger(trigger);
        a.Transition("Pulse", "Idle").AfterClip();
        return a;
    }

    /// <summary>An element that shrinks and fades away while the bool (such as "Play_hide") is true.</summary>
    public static Animator Hideable(SceneObject target, string parameter = "Play_hide")
    {
        Animator a = target.GetOrAdd<Animator>();
        target.GetOrAdd<UiGroup>();
        var shown = new AnimClip("Shown", 0.2f);
        shown.Track("", AnimProperty.Scale, fromCurrent: true).Key(0, 0, 0).Key(0.2f, 1, 1);
        shown.Track("", AnimProperty.Alpha, fromCurrent: true).Key(0, 0).Key(0.2f, 1);
        var hidden = new AnimClip("Hidden", 0.2f);
        hidden.Track("", AnimProperty.Scale, fromCurrent: true).Key(0, 1, 1).Key(0.2f, 0.6f, 0.6f);
        hidden.Track("", AnimProperty.Alpha, fromCurrent: true).Key(0, 1).Key(0.2f, 0);
        a.State("Shown", shown).State("Hidden", hidden);
        a.Transition("Shown", "Hidden").WhenTrue(parameter);
        a.Transition("Hidden", "Shown").WhenFalse(parameter);
        return a;
    }
}
