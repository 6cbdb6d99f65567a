using R3;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Ui;

/// <summary>
/// The screen over the end of a level: a ribbon drops in, then the crystals won and the next button after a victory,
/// or a skull and the restart button after a defeat. Either button closes the screen and hands control back through the
/// callback given to <see cref="Show"/>, which pays the reward.
/// </summary>
public sealed class ResultScreenUI : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private ResultScreenRestartButtonUI _restartButton = null!;
    private ResultScreenNextButtonUI _nextButton = null!;
    private ResultScreenRibbonUI _ribbon = null!;
    private ResultRewardPanelUI _rewardPanel = null!;
    private ResultScreenLosePanelUI _losePanel = null!;
    private ResultStatsPanelUI? _statsPanel;
    private Action? _callback;

    public bool IsShown => GameObject.ActiveSelf;
    public ResultScreenRestartButtonUI RestartButton => _restartButton;
    public ResultScreenNextButtonUI NextButton => _nextButton;
    public ResultScreenRibbonUI Ribbon => _ribbon;
    public ResultRewardPanelUI RewardPanel => _rewardPanel;
    public ResultScreenLosePanelUI LosePanel => _losePanel;
    public ResultStatsPanelUI? StatsPanel => _statsPanel;

    /// <summary>The show sequence running now, if any.</summary>
    public Sequence? ShowSequence { get; private set; }

    /// <summary>The screen is up and its show has played to the end: the ribbon, the panels and the buttons stand still.</summary>
    public bool HasFinishedShow => IsShown && ShowSequence is { IsComplete: true };

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(ResultScreenRestartButtonUI restartButton, ResultScreenNextButtonUI nextButton, ResultScreenRibbonUI ribbon,
        ResultRewardPanelUI rewardPanel, ResultScreenLosePanelUI losePanel, ResultStatsPanelUI? statsPanel = null)
    {
        _statsPanel = statsPanel;
        _restartButton = restartButton;
        _nextButton = nextButton;
        _ribbon = ribbon;
        _rewardPanel = rewardPanel;
        _losePanel = losePanel;
    }

    protected override void Awake() => Subscribe();

    /// <summary>Shows the end of a level won (<paramref name="isComplete"/>) or lost, with the crystals drawn for it.</summary>
    public void Show(bool isComplete, int levelReward, Action? callback)
    {
        _callback = callback;
        GameObject.SetActive(true);
        ShowSequence = World.Tweens.Sequence()
            .Append(_ribbon.Show(isComplete))
            .Join(_rewardPanel.Show(isComplete, levelReward))
            .Join(_losePanel.Show(isComplete))
            .Join(_restartButton.Show(isComplete))
            .Join(_nextButton.Show(isComplete));
        if (_statsPanel is not null) ShowSequence.Join(_statsPanel.Show(isComplete));
    }

    public void HideResultScreen()
    {
        GameObject.SetActive(false);
        _callback?.Invoke();
    }

    // The reward is paid by whoever closes the screen (the main loop), together with the stage it ends.
    private void OnClickNextHandler() => HideResultScreen();

    private void OnClickRestartHandler() => HideResultScreen();

    // The screen is authored hidden, so it wakes, and subscribes, the first time it is shown.
    private void Subscribe()
    {
        _restartButton.Clicked.Subscribe(_ => OnClickRestartHandler()).AddTo(_subscriptions);
        _nextButton.Clicked.Subscribe(_ => OnClickNextHandler()).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
