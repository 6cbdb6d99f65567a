using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>
/// The screen widgets that float over a pad or a portal live on the canvas, not under their object: this keeps them
/// shown exactly while the object itself is in the scene, so a hidden table hides its price and an unseen portal its name.
/// </summary>
public sealed class FloatingWidgets : Component
{
    private GameObject? _widgets;

    public void Assign(GameObject widgets) => _widgets = widgets;

    protected override void OnEnable() => _widgets?.SetActive(true);

    protected override void OnDisable()
    {
        if (_widgets is { IsAlive: true }) _widgets.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_widgets is { IsAlive: true }) _widgets.Destroy();
    }
}
