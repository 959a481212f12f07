using System.Numerics;

namespace Stuntway.Engine.Input;

public static partial class InputSystem
{
    // A frame can list every finger that ended plus as many new ones.
    static readonly Touch[] s_touches = new Touch[InputState.MaxTouches * 2];
    static int s_touchCount;

    // Fingers down after the last frame, with their last positions.
    static readonly int[] s_activeIds = new int[InputState.MaxTouches];
    static readonly Vector2[] s_activePositions = new Vector2[InputState.MaxTouches];
    static int s_activeCount;

    static readonly int[] s_sourceIds = new int[InputState.MaxTouches];
    static readonly Vector2[] s_sourcePositions = new Vector2[InputState.MaxTouches];

    // After a cancel, or while the platform reports real touch points (which often drive the mouse
    // too), a held mouse button does not start a touch until it is released.
    static bool s_mouseTouchSuppressed;

    /// <summary>The fingers of this frame, including those that ended or were cancelled in it.</summary>
    public static ReadOnlySpan<Touch> Touches => new(s_touches, 0, s_touchCount);

    public static int TouchCount => s_touchCount;

    /// <summary>The touch at this index of <see cref="Touches"/>; out of range gives an ended touch with id −1.</summary>
    public static Touch TouchAt(int index) =>
        (uint)index < (uint)s_touchCount ? s_touches[index] : new Touch(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Ended);

    /// <summary>
    /// Touch points from the backend, or, when it reports none, touch 0 from the mouse's left
    /// button: began on press, moved or stationary while held, ended on release.
    /// </summary>
    static void StepTouches()
    {
        s_touchCount = 0;

        if (s_state.TouchesCancelled)
        {
            for (int i = 0; i < s_activeCount; i++)
                s_touches[s_touchCount++] = new Touch(s_activeIds[i], s_activePositions[i], Vector2.Zero, TouchPhase.Cancelled);
            s_activeCount = 0;
            s_mouseTouchSuppressed = s_state.IsMouseButtonHeld(MouseButton.Left);
            return;
        }

        bool mouseHeld = s_state.IsMouseButtonHeld(MouseButton.Left);
        if (!mouseHeld) s_mouseTouchSuppressed = false;

        int sourceCount = 0;
        if (s_state.TouchCount > 0)
        {
            s_mouseTouchSuppressed = mouseHeld;
            for (int i = 0; i < s_state.TouchCount; i++)
            {
                (int id, Vector2 position) = s_state.TouchAt(i);
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) continue;
                s_sourceIds[sourceCount] = id;
                s_sourcePositions[sourceCount++] = position;
            }
        }
        else if (mouseHeld && !s_mouseTouchSuppressed && float.IsFinite(s_state.MousePosition.X) && float.IsFinite(s_state.MousePosition.Y))
        {
            s_sourceIds[0] = 0;
            s_sourcePositions[0] = s_state.MousePosition;
            sourceCount = 1;
        }

        for (int i = 0; i < sourceCount; i++)
        {
            int id = s_sourceIds[i];
            Vector2 position = s_sourcePositions[i];
            int known = IndexOfActive(id);
            if (known < 0)
            {
                s_touches[s_touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
                continue;
            }
            Vector2 delta = position - s_activePositions[known];
            s_touches[s_touchCount++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }

        for (int i = 0; i < s_activeCount; i++)
        {
            if (IndexOfSource(s_activeIds[i], sourceCount) >= 0) continue;
            Vector2 last = s_activePositions[i];
            // A mouse release reports where the pointer is now; a lifted finger keeps its last place.
            Vector2 end = s_activeIds[i] == 0 && s_state.TouchCount == 0 && float.IsFinite(s_state.MousePosition.X) && float.IsFinite(s_state.MousePosition.Y)
                ? s_state.MousePosition
                : last;
            s_touches[s_touchCount++] = new Touch(s_activeIds[i], end, end - last, TouchPhase.Ended);
        }

        Array.Copy(s_sourceIds, s_activeIds, sourceCount);
        Array.Copy(s_sourcePositions, s_activePositions, sourceCount);
        s_activeCount = sourceCount;
    }

    static int IndexOfActive(int id)
    {
        for (int i = 0; i < s_activeCount; i++)
            if (s_activeIds[i] == id) return i;
        return -1;
    }

    static int IndexOfSource(int id, int count)
    {
        for (int i = 0; i < count; i++)
            if (s_sourceIds[i] == id) return i;
        return -1;
    }

    static void ClearTouches()
    {
        s_touchCount = 0;
        s_activeCount = 0;
        s_mouseTouchSuppressed = false;
    }
}
