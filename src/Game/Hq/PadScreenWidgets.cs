using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>
/// The screen widgets that float over a pad live on the canvas, not under the pad: this keeps them shown exactly while
/// the pad itself is in the scene, so a hidden table hides its price too.
/// </summary>
public sealed class PadScreenWidgets : Component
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
