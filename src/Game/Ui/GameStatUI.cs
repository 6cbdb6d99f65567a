using System.Globalization;
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Progress;

namespace Roomrise.Ui;

/// <summary>The dollar and crystal counters at the top of the screen, and a level label that is hidden by default.</summary>
public sealed class GameStatUI : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private Text _levelText = null!;
    private Text _dollarText = null!;
    private Text _crystalText = null!;
    private GameStorage _storage = null!;
    private Wallet _wallet = null!;

    public Text LevelText => _levelText;
    public Text DollarText => _dollarText;
    public Text CrystalText => _crystalText;

    public void Construct(GameStorage storage, Wallet wallet)
    {
        _storage = storage;
        _wallet = wallet;
    }

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(Text levelText, Text dollarText, Text crystalText)
    {
        _levelText = levelText;
        _dollarText = dollarText;
        _crystalText = crystalText;
    }

    public void ShowLevelText() => _levelText.Enabled = true;

    public void HideLevelText() => _levelText.Enabled = false;

    protected override void Awake()
    {
        _wallet.Money.AsObservable().Subscribe(v => _dollarText.Value = FormatAmount(v)).AddTo(_subscriptions);
        _wallet.Crystalls.AsObservable().Subscribe(v => _crystalText.Value = FormatAmount(v)).AddTo(_subscriptions);
        // The stage counter starts at 0; players count levels from 1.
        _storage.CurrentStage.AsObservable().Subscribe(v => _levelText.Value = "LEVEL " + FormatAmount(v + 1)).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    private static string FormatAmount(int value) => value.ToString(CultureInfo.InvariantCulture);
}
