using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>Fades a whole subtree and can switch its buttons off or let presses through it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic on this object and below it, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>False: buttons and sliders below it take presses but do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: presses go through this subtree to whatever lies beneath it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
