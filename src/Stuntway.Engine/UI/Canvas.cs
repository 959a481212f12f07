using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>
/// The root of one interface layer. Its elements are laid out in reference units (1920×1080 by
/// default) and scaled to the screen so the height matches: a wider screen gets more room at the
/// sides instead of smaller elements. Canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> s_all = new();
    static bool s_sorted = true;
    static int s_sequence;
    int _sequence;
    int _sortOrder;

    /// <summary>The screen size the layout is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the reference width, 1 the height; values between blend the two on a log scale.</summary>
    public float MatchHeight { get; set; } = 1f;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; s_sorted = false; } }
    }

    /// <summary>A hidden canvas is neither drawn nor hit, but its components keep running.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Screen pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in reference units, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    public RectTransform Rect => Owner.GetOrAdd<RectTransform>();

    /// <summary>Live canvases in draw order (back to front).</summary>
    public static IReadOnlyList<Canvas> All
    {
        get
        {
            if (!s_sorted)
            {
                s_all.Sort(static (a, b) => a._sortOrder != b._sortOrder ? a._sortOrder.CompareTo(b._sortOrder) : a._sequence.CompareTo(b._sequence));
                s_sorted = true;
            }
            return s_all;
        }
    }

    /// <summary>The scale a canvas of this reference and match would get on a screen of this size.</summary>
    public static float ScaleFor(Vector2 reference, float matchHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float m = Math.Clamp(matchHeight, 0f, 1f);
        float logW = MathF.Log2(screenWidth / reference.X), logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>The player's interface scale on top of the fit to the screen, 0.75 to 1.5.</summary>
    public static float UserScale { get; set; } = 1f;

    internal void Fit(int screenWidth, int screenHeight)
    {
        ScaleFactor = ScaleFor(ReferenceResolution, MatchHeight, screenWidth, screenHeight) * Math.Clamp(UserScale, 0.75f, 1.5f);
        Size = new Vector2(screenWidth / ScaleFactor, screenHeight / ScaleFactor);
    }

    protected internal override void OnCreate() => Owner.GetOrAdd<RectTransform>();

    protected internal override void OnEnabled()
    {
        _sequence = ++s_sequence;
        s_all.Add(this);
        s_sorted = false;
    }

    protected internal override void OnDisabled() => s_all.Remove(this);

    public static void ResetStatics()
    {
        s_all.Clear();
        s_sorted = true;
        s_sequence = 0;
        UserScale = 1f;
    }
}
