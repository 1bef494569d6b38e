using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>Fades a whole UI subtree and switches its pointer handling.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below, 0 to 1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    /// <summary>When false, buttons and other controls below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the pointer passes through this subtree to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops groups further up from applying here.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below to this object's rect (scroll view viewports).</summary>
public sealed class RectMask : Component
{
}
