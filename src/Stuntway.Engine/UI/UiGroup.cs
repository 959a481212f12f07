using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its opacity (fades of windows), whether its selectables react,
/// and whether it catches the pointer at all.
/// </summary>
public sealed class UiGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksInput { get; set; } = true;

    protected internal override void OnCreate() => Owner.GetOrAdd<RectTransform>().UiGroupRef = this;
}
