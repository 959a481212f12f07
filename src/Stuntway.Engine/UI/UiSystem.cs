using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>
/// Lays out every visible canvas, answers what lies under a screen point, and flattens the
/// canvases into a draw list. The event system lays out before it reads the pointer; the window
/// lays out again after the frame's updates and draws.
/// </summary>
public static class UiSystem
{
    struct Entry
    {
        public RectTransform Node;
        public bool EndsClip;
        public UiRect RestoreClip;
        public bool RestoreHasClip;
    }

    static readonly List<Entry> s_order = new();
    [ProcessWide("a layout counter that only has to grow; a stale element never matches a new layout")]
    static long s_stamp;

    internal static long Stamp => s_stamp;

    public static int ScreenWidth { get; private set; }
    public static int ScreenHeight { get; private set; }

    /// <summary>What the window took to lay out and draw the canvases last frame (for benchmarks); 0 headless.</summary>
    public static double WindowDrawMilliseconds { get; set; }

    /// <summary>What sending the interface's batch to the graphics driver took (the rasteriser's time on a software driver).</summary>
    public static double WindowFlushMilliseconds { get; set; }
    public static long WindowDrawAllocatedBytes { get; set; }

    /// <summary>Elements laid out by the last layout, in draw order.</summary>
    public static int ElementCount { get; private set; }

    /// <summary>Lays out for the screen size the input backend reports.</summary>
    public static void Layout() => Layout(Stuntway.Engine.Input.InputSystem.ScreenWidth, Stuntway.Engine.Input.InputSystem.ScreenHeight);

    public static void Layout(int screenWidth, int screenHeight)
    {
        s_stamp++;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        s_order.Clear();
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.Visible) continue;
            canvas.Fit(screenWidth, screenHeight);
            RectTransform root = canvas.Rect;
            root.Rect = new UiRect(0, 0, canvas.Size.X, canvas.Size.Y);
            root.PlacedByParent = true;
            Walk(canvas.Owner.Transform, canvas, Matrix3x2.CreateScale(canvas.ScaleFactor), default, false, 1f, true, true, default);
        }
        ElementCount = s_order.Count;
    }

    static void Walk(Transform t, Canvas canvas, Matrix3x2 parentMatrix, UiRect clip, bool clipped,
        float alpha, bool interactable, bool blocks, UiRect parentRect)
    {
        SceneObject o = t.Owner;
        if (!o.ActiveSelf) return;
        RectTransform? rt = o.Get<RectTransform>();
        if (rt == null)
        {
            // A plain object inside a canvas passes its parent's frame on to its children.
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i), canvas, parentMatrix, clip, clipped, alpha, interactable, blocks, parentRect);
            return;
        }
        if (t != canvas.Owner.Transform && t.Owner.Get<Canvas>() != null) return; // a nested canvas lays itself out

        UiRect r = rt.PlacedByParent ? rt.Rect : Place(rt, parentRect);
        rt.PlacedByParent = false;
        LayoutGroup? group = rt.GroupRef;
        if (group != null && group.FitContent && group.IsActiveAndEnabled && group.Kind != LayoutKind.Row)
        {
            float h = group.ContentLength(t, r.Width);
            float pivotY = r.Y + rt.Pivot.Y * r.Height;
            r = new UiRect(r.X, pivotY - rt.Pivot.Y * h, r.Width, h);
        }
        else if (group != null && group.FitContent && group.IsActiveAndEnabled)
        {
            float w = group.ContentLength(t, r.Width);
            float pivotX = r.X + rt.Pivot.X * r.Width;
            r = new UiRect(pivotX - rt.Pivot.X * w, r.Y, w, r.Height);
        }
        rt.Rect = r;

        Matrix3x2 m = parentMatrix;
        Vector3 scale = t.LocalScale;
        Quaternion q = t.LocalRotation;
        if (scale.X != 1 || scale.Y != 1 || q != Quaternion.Identity)
        {
            Vector2 pivot = new(r.X + rt.Pivot.X * r.Width, r.Y + rt.Pivot.Y * r.Height);
            float angle = 2f * MathF.Atan2(q.Z, q.W); // the turn about the screen's normal
            m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale.X, scale.Y)
                * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot) * parentMatrix;
        }
        rt.ToScreenMatrix = m;
        rt.CanvasRef = canvas;
        rt.Clipped = clipped;
        rt.ClipRect = clip;
        UiGroup? g = rt.UiGroupRef;
        if (g != null && g.IsActiveAndEnabled)
        {
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksInput;
        }
        rt.Alpha = alpha;
        rt.InteractableInTree = interactable;
        rt.BlocksInputInTree = blocks;
        rt.LayoutStamp = s_stamp;
        s_order.Add(new Entry { Node = rt });

        if (group != null && group.IsActiveAndEnabled) group.Arrange(t, r);
        if (t.ChildCount == 0) return;
        UiRect childClip = clip;
        bool childClipped = clipped;
        if (rt.ClipChildren)
        {
            UiRect bounds = rt.ScreenBounds;
            childClip = clipped ? clip.Intersect(bounds) : bounds;
            childClipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), canvas, m, childClip, childClipped, alpha, interactable, blocks, r);
        if (rt.ClipChildren) s_order.Add(new Entry { Node = rt, EndsClip = true, RestoreClip = clip, RestoreHasClip = clipped });
    }

    static UiRect Place(RectTransform rt, UiRect p)
    {
        Vector2 aMin = p.Min + rt.AnchorMin * p.Size;
        Vector2 aMax = p.Min + rt.AnchorMax * p.Size;
        Vector2 size = aMax - aMin + rt.Size;
        Vector2 pivot = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.Position;
        Vector2 min = pivot - rt.Pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The front-most graphic that catches the pointer at this screen point: active, enabled, on a
    /// visible canvas, not in a subtree that lets input through, and inside every clipping ancestor.
    /// </summary>
    public static Graphic? HitTest(Vector2 screen)
    {
        for (int i = s_order.Count - 1; i >= 0; i--)
        {
            Entry e = s_order[i];
            if (e.EndsClip) continue;
            RectTransform rt = e.Node;
            Graphic? gr = rt.GraphicRef;
            if (gr == null || !gr.HitTarget || !gr.IsActiveAndEnabled || !rt.BlocksInputInTree || rt.IsDestroyed) continue;
            if (rt.LayoutStamp != s_stamp) continue;
            if (rt.ContainsScreenPoint(screen)) return gr;
        }
        return null;
    }

    /// <summary>Calls the action for every laid-out element front to back (the event system's navigation).</summary>
    internal static void ForEachLaidOut<TState>(ref TState state, RefAction<TState> action)
    {
        for (int i = 0; i < s_order.Count; i++)
            if (!s_order[i].EndsClip) action(ref state, s_order[i].Node);
    }

    internal delegate void RefAction<TState>(ref TState state, RectTransform node);

    /// <summary>Flattens the last layout into the list; the focus frame and the immediate-mode GUI go on top.</summary>
    public static void Draw(UiDrawList list)
    {
        list.Clear();
        RectTransform? focused = EventSystem.Current is { ShowFocus: true, Selected: { } sel } ? sel.Get<RectTransform>() : null;
        for (int i = 0; i < s_order.Count; i++)
        {
            Entry e = s_order[i];
            RectTransform rt = e.Node;
            if (e.EndsClip)
            {
                list.PopClip(e.RestoreClip, e.RestoreHasClip);
                continue;
            }
            if (rt.IsDestroyed) continue;
            Graphic? g = rt.GraphicRef;
            if (g != null && g.IsActiveAndEnabled && rt.Alpha > 0 && (!rt.Clipped || Overlaps(rt, rt.ClipRect)))
                g.Build(list, rt, g.Color * g.Tint * new Color(1, 1, 1, rt.Alpha));
            if (rt == focused || rt.SelectableRef is { PreviewState: SelectionState.Selected }) FocusFrame(list, rt);
            if (rt.ClipChildren) list.PushClip(rt.Clipped ? rt.ClipRect.Intersect(rt.ScreenBounds) : rt.ScreenBounds);
        }
        ImmediateGui.Flush(list);
    }

    static bool Overlaps(RectTransform rt, UiRect clip)
    {
        UiRect b = rt.ScreenBounds;
        return b.Right >= clip.Left && b.Left <= clip.Right && b.Bottom >= clip.Top && b.Top <= clip.Bottom;
    }

    /// <summary>The frame around the element that keyboard or pad focus is on.</summary>
    static void FocusFrame(UiDrawList list, RectTransform rt)
    {
        Sprite frame = UiSprites.FocusFrame;
        float pad = 10;
        UiRect r = rt.Rect;
        UiRect outer = new(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        UiRect saved = rt.Rect;
        rt.Rect = outer;
        s_focusImage.Sprite = frame;
        s_focusImage.Kind = ImageKind.Sliced;
        s_focusImage.Build(list, rt, UiTheme.Focus);
        rt.Rect = saved;
    }

    [ProcessWide("a drawing helper without state of its own")]
    static readonly Image s_focusImage = new();

    public static void ResetStatics()
    {
        s_order.Clear();
        ElementCount = 0;
        WindowDrawMilliseconds = 0;
        WindowFlushMilliseconds = 0;
        WindowDrawAllocatedBytes = 0;
        s_stamp = 0;
        ScreenWidth = ScreenHeight = 0;
    }
}
