using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// A small banner near the top of the screen, shown while the device refuses to save progress (a full disk). The game
/// plays on meanwhile; the banner goes away as soon as a write gets through again.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Message = "Progress cannot be saved right now (is the disk full?). What was saved before is kept.";

    private readonly CompositeDisposable _subscriptions = new();
    private GameObject _banner = null!;

    public Text Label { get; private set; } = null!;

    public bool IsShown => _banner.ActiveSelf;

    /// <summary>
    /// Builds the banner as the last child of <paramref name="canvas"/>, so that it draws over everything else, and
    /// shows it on each failed write. Without <paramref name="savingResumed"/> it stays until the end of the run.
    /// </summary>
    public static SaveWarning Create(RectTransform canvas, Observable<StoreWriteFailure> writeFailed, Observable<Unit>? savingResumed = null)
    {
        // The holder stays active, so the warning lives (and lets go of its subscriptions) with the canvas.
        var holder = canvas.CreateChild("SaveWarning");
        holder.StretchFull();
        var warning = holder.GameObject.AddComponent<SaveWarning>();
        var card = UiFactory.Card(holder, "Banner", Vector2.Zero, Vector2.Zero, new Color(0.55f, 0.12f, 0.1f, 0.92f));
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(680, 96));
        warning._banner = card.GameObject;
        warning.Label = UiFactory.Label(card.RectTransform, "Text", Message, 26, UiFactory.Paper, Vector2.Zero, new Vector2(640, 84));
        warning.Label.WordWrap = true;
        writeFailed.Subscribe(_ => warning._banner.SetActive(true)).AddTo(warning._subscriptions);
        savingResumed?.Subscribe(_ => warning._banner.SetActive(false)).AddTo(warning._subscriptions);
        warning._banner.SetActive(false);
        return warning;
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
