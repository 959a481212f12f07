/*
 * Holds fixed colours and text sizes for interface code to read by name, with no state that
 * changes at run time.
 */
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>The interface's colours, so every screen looks like one game.</summary>
public static class UiTheme
{
    public static readonly Color Primary = new(1.0f, 0.56f, 0.12f);
    public static readonly Color Secondary = new(0.22f, 0.52f, 0.96f);
    public static readonly Color Positive = new(0.24f, 0.74f, 0.32f);
    public static readonly Color Danger = new(0.88f, 0.25f, 0.22f);
    /// <summary>
    /// The fourth value is alpha, so at 0.94 a little of what lies behind shows through.
    /// </summary>
    public static readonly Color Panel = new(0.11f, 0.14f, 0.23f, 0.94f);
    public static readonly Color PanelLight = new(0.2f, 0.25f, 0.38f, 1f);
    public static readonly Color Track = new(0.06f, 0.08f, 0.14f, 0.9f);
    public static readonly Color Text = new(1f, 1f, 1f);
    public static readonly Color TextMuted = new(0.72f, 0.76f, 0.86f);
    public static readonly Color Gold = new(1.0f, 0.8f, 0.2f);
    /// <summary>
    /// UiSystem.FocusFrame passes this on as it is, not multiplied by the element's alpha as
    /// graphics' colours are.
    /// </summary>
    public static readonly Color Focus = new(1.0f, 0.92f, 0.35f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Constants are copied into the assemblies that use them, so rebuild those after a change.
    /// </summary>
    public const float TitleSize = 64;
    public const float BodySize = 36;
    public const float ButtonTextSize = 40;
}
