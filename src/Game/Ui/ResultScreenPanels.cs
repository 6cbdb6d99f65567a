using System.Globalization;
using System.Numerics;
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>The ribbon at the top of the result screen: it drops in, squashes and settles, in victory or defeat colours.</summary>
public sealed class ResultScreenRibbonUI : Component
{
    // Canvas y runs down: the ribbon waits above its anchor and drops below it.
    private const float StartY = -200f;
    private const float EndY = 200f;

    private RectTransform _rectTransform = null!;
    private IResultContent[] _contents = [];
    private float _showDelayDuration;
    private float _showDuration = 1f;

    public RectTransform RectTransform => _rectTransform;

    /// <summary>Sets the references: the ribbon's picture and wording (and any further look) for victory and defeat.</summary>
    public void Assign(RectTransform rectTransform, ResultImageContent ribbonImageContent, ResultTextContent ribbonTextContent,
        float showDelayDuration, float showDuration, params IResultContent[] moreContent)
    {
        _rectTransform = rectTransform;
        _contents = [ribbonImageContent, ribbonTextContent, .. moreContent];
        _showDelayDuration = showDelayDuration;
        _showDuration = showDuration;
    }

    public Tween Show(bool isComplete)
    {
        foreach (var content in _contents) content.Apply(isComplete);
        _rectTransform.AnchoredPosition = new Vector2(0f, StartY);
        var half = _showDuration * 0.5f;
        var rect = _rectTransform;
        return World.Tweens.Sequence(rect)
            .AppendInterval(_showDelayDuration)
            .Append(World.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, EndY, half, rect).SetEase(Ease.OutCubic))
            .Join(Transform.PunchScale(new Vector3(-0.1f, 0.2f, 0f), half, vibrato: 5, elasticity: 0f))
            .Append(Transform.ScaleTo(1f, 0.2f));
    }
}

/// <summary>The crystals won, shown after a victory.</summary>
public sealed class ResultRewardPanelUI : Component
{
    private Text _rewardText = null!;
    private Image _rewardImage = null!;

    public Text RewardText => _rewardText;
    public Image RewardImage => _rewardImage;

    public void Assign(Text rewardText, Image rewardImage)
    {
        _rewardText = rewardText;
        _rewardImage = rewardImage;
    }

    public Tween Show(bool isCompleted, int rewardAmount)
    {
        GameObject.SetActive(isCompleted);
        if (!isCompleted) return World.Tweens.Sequence();
        _rewardText.Value = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        Transform.LocalScale = Vector3.Zero;
        return World.Tweens.Sequence(Transform).Append(Transform.ScaleTo(1f, 0.5f));
    }
}

/// <summary>The skull that grows in after a defeat.</summary>
public sealed class ResultScreenLosePanelUI : Component
{
    private RectTransform _skullRectTransform = null!;

    public RectTransform SkullRectTransform => _skullRectTransform;

    public void Assign(RectTransform skullRectTransform) => _skullRectTransform = skullRectTransform;

    public Tween Show(bool isComplete)
    {
        GameObject.SetActive(!isComplete);
        if (isComplete) return World.Tweens.Sequence();
        var skull = _skullRectTransform.Transform;
        skull.LocalScale = Vector3.Zero;
        return skull.ScaleTo(1f, 0.5f);
    }
}

/// <summary>
/// The button that takes the reward and goes on, shown after a victory. After a delay it fades in whole, its label
/// with it, and takes presses from then on: a button whose label has not shown yet cannot be pressed by mistake.
/// </summary>
public sealed class ResultScreenNextButtonUI : Component
{
    private Text _textMesh = null!;
    private Button _button = null!;
    private CanvasGroup _group = null!;
    private float _showDelayDuration = 1f;
    private float _showDuration = 0.5f;
    private Observable<Unit>? _clicked;

    public Observable<Unit> Clicked => _clicked ??= _button.OnClick;
    public Button Button => _button;
    public Text Label => _textMesh;

    /// <summary>Fades the whole button, label and all, and keeps it from being pressed until it begins to show.</summary>
    public CanvasGroup Group => _group;

    public void Assign(Text textMesh, Button button, float showDelayDuration, float showDuration)
    {
        _textMesh = textMesh;
        _button = button;
        _group = button.GetComponent<CanvasGroup>() ?? button.GameObject.AddComponent<CanvasGroup>();
        _showDelayDuration = showDelayDuration;
        _showDuration = showDuration;
    }

    public Tween Show(bool isComplete)
    {
        GameObject.SetActive(isComplete);
        if (!isComplete) return World.Tweens.Sequence();
        _textMesh.Alpha = 1f;
        var group = _group;
        group.Alpha = 0f;
        group.Interactable = false;
        return World.Tweens.Sequence(group)
            .AppendInterval(_showDelayDuration)
            .AppendCallback(() => group.Interactable = true)
            .Append(World.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, _showDuration, group))
            .SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }
}

/// <summary>The button that goes back after a defeat; its label fades in at once.</summary>
public sealed class ResultScreenRestartButtonUI : Component
{
    private Text _textMesh = null!;
    private Button _button = null!;
    private float _showDuration = 1f;
    private Observable<Unit>? _clicked;

    public Observable<Unit> Clicked => _clicked ??= _button.OnClick;
    public Button Button => _button;
    public Text Label => _textMesh;

    public void Assign(Text textMesh, Button button, float showDuration = 1f)
    {
        _textMesh = textMesh;
        _button = button;
        _showDuration = showDuration;
    }

    public Tween Show(bool isComplete)
    {
        GameObject.SetActive(!isComplete);
        if (isComplete) return World.Tweens.Sequence();
        _textMesh.Alpha = 0f;
        var label = _textMesh;
        return World.Tweens.FadeTo(() => label.Color, c => label.Color = c, 1f, _showDuration, label)
            .SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }
}
