using System.Numerics;

namespace Stuntway.Engine.Input;

/// <summary>A change to the device state, applied by a scripted source at its moment.</summary>
public delegate void InputEdit(ref InputState state);

/// <summary>
/// A backend that plays a timeline of device events, for tests and replays. Frames count from 1
/// (the first frame after <see cref="InputSystem.UseBackend"/>); times are real seconds from the start
/// of that frame, so an event at 0 s happens in frame 1. Events at the same moment apply in the
/// order they were added. What an event sets stays so until another event changes it.
/// </summary>
public sealed partial class ScriptedInput : IInputBackend
{
    readonly List<Timed<int>> _byFrame = new();
    readonly List<Timed<double>> _byTime = new();
    int _nextFrameEvent, _nextTimeEvent, _added;
    bool _sorted = true;
    readonly int _screenWidth, _screenHeight;
    readonly float _dpi;

    public ScriptedInput(int screenWidth = 1280, int screenHeight = 720, float dpi = 96f)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _dpi = dpi;
    }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Real seconds played so far.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Every event has been played.</summary>
    public bool IsFinished => _nextFrameEvent == _byFrame.Count && _nextTimeEvent == _byTime.Count;

    public int EventCount => _byFrame.Count + _byTime.Count;

    public ScriptedInput AtFrame(int frame, InputEdit edit)
    {
        if (frame < 1) throw new ArgumentOutOfRangeException(nameof(frame), "frames count from 1");
        ArgumentNullException.ThrowIfNull(edit);
        _byFrame.Add(new Timed<int>(frame, _added++, edit));
        _sorted = false;
        return this;
    }

    public ScriptedInput AtTime(double seconds, InputEdit edit)
    {
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "times are seconds from 0");
        ArgumentNullException.ThrowIfNull(edit);
        _byTime.Add(new Timed<double>(seconds, _added++, edit));
        _sorted = false;
        return this;
    }

    public ScriptedInput KeyDown(int frame, Key key) => AtFrame(frame, (ref InputState s) => s.SetKey(key, true));
    public ScriptedInput KeyUp(int frame, Key key) => AtFrame(frame, (ref InputState s) => s.SetKey(key, false));

    /// <summary>Holds the key from one frame up to (not including) another.</summary>
    public ScriptedInput HoldKey(int fromFrame, int untilFrame, Key key) => KeyDown(fromFrame, key).KeyUp(untilFrame, key);

    public ScriptedInput MouseMove(int frame, Vector2 position) => AtFrame(frame, (ref InputState s) => s.MousePosition = position);
    public ScriptedInput MouseDown(int frame, MouseButton button = MouseButton.Left) => AtFrame(frame, (ref InputState s) => s.SetMouseButton(button, true));
    public ScriptedInput MouseUp(int frame, MouseButton button = MouseButton.Left) => AtFrame(frame, (ref InputState s) => s.SetMouseButton(button, false));

    public ScriptedInput TouchBegin(int frame, int id, Vector2 position) => AtFrame(frame, (ref InputState s) => s.SetTouch(id, position));
    public ScriptedInput TouchMove(int frame, int id, Vector2 position) => AtFrame(frame, (ref InputState s) => s.SetTouch(id, position));
    public ScriptedInput TouchEnd(int frame, int id) => AtFrame(frame, (ref InputState s) => s.RemoveTouch(id));

    public ScriptedInput GamepadConnect(int frame, bool connected = true) => AtFrame(frame, (ref InputState s) => s.GamepadConnected = connected);
    public ScriptedInput GamepadButtonSet(int frame, GamepadButton button, bool held) => AtFrame(frame, (ref InputState s) => s.SetGamepadButton(button, held));
    public ScriptedInput GamepadAxisSet(int frame, GamepadAxis axis, float value) => AtFrame(frame, (ref InputState s) => s.SetGamepadAxis(axis, value));

    /// <summary>Pins a named axis to a value from this frame on.</summary>
    public ScriptedInput AxisSet(int frame, string name, float value) => AtFrame(frame, (ref InputState s) => s.ForceAxis(name, value));
    public ScriptedInput AxisRelease(int frame, string name) => AtFrame(frame, (ref InputState s) => s.ReleaseAxis(name));

    public void Poll(ref InputState state, float unscaledDelta)
    {
        if (!_sorted) Sort();
        Frame++;
        if (Frame == 1)
        {
            state.ScreenWidth = _screenWidth;
            state.ScreenHeight = _screenHeight;
            state.Dpi = _dpi;
        }
        while (_nextFrameEvent < _byFrame.Count && _byFrame[_nextFrameEvent].At <= Frame)
            _byFrame[_nextFrameEvent++].Edit(ref state);
        // A little slack so that summed frame times (1/60 s sixty times) reach a whole second.
        while (_nextTimeEvent < _byTime.Count && _byTime[_nextTimeEvent].At <= Elapsed + 1e-6)
            _byTime[_nextTimeEvent++].Edit(ref state);
        if (float.IsFinite(unscaledDelta) && unscaledDelta > 0) Elapsed += unscaledDelta;
    }

    /// <summary>Plays the timeline again from the start.</summary>
    public void Rewind()
    {
        Frame = 0;
        Elapsed = 0;
        _nextFrameEvent = _nextTimeEvent = 0;
    }

    void Sort()
    {
        // Events already played stay where they are; only the rest is ordered.
        _byFrame.Sort(_nextFrameEvent, _byFrame.Count - _nextFrameEvent, Timed<int>.Order);
        _byTime.Sort(_nextTimeEvent, _byTime.Count - _nextTimeEvent, Timed<double>.Order);
        _sorted = true;
    }

    readonly record struct Timed<T>(T At, int Sequence, InputEdit Edit) where T : IComparable<T>
    {
        public static readonly IComparer<Timed<T>> Order = Comparer<Timed<T>>.Create((a, b) =>
        {
            int c = a.At.CompareTo(b.At);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
    }
}
