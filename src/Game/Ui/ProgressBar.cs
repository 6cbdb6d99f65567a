using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// The small bar over an object the player is processing (a chest opening, a buy zone paying). Pooled: hiding it
/// frees it for the next object; it is never destroyed.
/// </summary>
public sealed class ProgressBar : Component
{
    private Image _progressImage = null!;
    private float _positionOffset;
    private WorldAnchor _anchor = null!;

    /// <summary>What keeps the bar over its target; the bars' spacing moves it on the screen.</summary>
    internal WorldAnchor Anchor => _anchor;
    private Transform? _targetTransform;

    /// <summary>True from creation until shown, and again once hidden.</summary>
    public bool IsFree { get; private set; } = true;

    public Image ProgressImage => _progressImage;
    public Transform? TargetTransform => _targetTransform;

    public void Assign(Image progressImage, WorldAnchor anchor, float positionOffset)
    {
        _progressImage = progressImage;
        _anchor = anchor;
        _positionOffset = positionOffset;
    }

    public void ShowProgressBar(Transform target)
    {
        _targetTransform = target;
        IsFree = false;
        _progressImage.FillAmount = 0f;
        // Follows whichever camera is the main one now: the bar may serve the headquarters and a level alike.
        _anchor.Camera = null;
        _anchor.Target = target;
        _anchor.WorldOffset = Vector3.Up * _positionOffset;
        GameObject.SetActive(true);
        _anchor.PlaceNow();
    }

    /// <summary>0 to 1.</summary>
    public void FillProgressBar(float progress) => _progressImage.FillAmount = progress;

    public void HideProgressBar()
    {
        IsFree = true;
        GameObject.SetActive(false);
    }
}

/// <summary>Builds a progress bar: a slim golden bar on a dark trough.</summary>
public sealed class ProgressBarTemplate(float positionOffset = 1.4f) : ITemplate<ProgressBar>
{
    private static readonly Vector2 Size = new(120f, 20f);

    public ProgressBar Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiFactory.Centre, Vector2.Zero, Size);
        var (trough, fill) = UiFactory.Bar(rect, "Trough", Vector2.Zero, Size, UiFactory.Accent);
        trough.RectTransform.StretchFull();
        var anchor = root.AddComponent<WorldAnchor>();
        var bar = root.AddComponent<ProgressBar>();
        bar.Assign(fill, anchor, positionOffset);
        return bar;
    }
}
