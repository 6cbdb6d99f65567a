using System.Collections;
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// An object that acts once the player has stood by it long enough: chests open, bombs are lit, buy-zone pads start
/// taking payment. A touch lends a progress bar that fills while the player stays inside a box around the object; the
/// process completes once <see cref="ProcessTime"/> has passed, or is dropped (bar freed, nothing reported) as soon as
/// the player leaves the box.
/// </summary>
public sealed class ProcessedObject : Component, IProcessedObject
{
    private static readonly LayerMask PlayerMask = LayerMask.Of(Constants.Layers.Player);

    private Vector3 _zoneSize = new(2f, 0.4f, 2f);
    private int _variant;
    private readonly Subject<Unit> _onProcessCompleted = new();
    private bool _isProcessing;
    private IProgressBars? _gameBars;
    private IInfoPopUpService? _popUpService;
    private IProgressBar? _progressBar;
    private IInfoPopUp? _currentInfoPopUp;
    // PERF: one slot is enough to know whether the player is inside; made once, reused by every process.
    private readonly Collider[] _zoneHit = new Collider[1];

    /// <summary>A touch may start a process.</summary>
    public bool CanProcess { get; set; } = true;

    /// <summary>A touch also shows the info phrase of <see cref="Variant"/> for as long as the player stays in the zone.</summary>
    public bool CanShowProcessInfo { get; set; }

    /// <summary>Seconds the player must stay in the zone; the owner sets it.</summary>
    public float ProcessTime { get; set; }

    /// <summary>Emits each time a process completes.</summary>
    public Observable<Unit> OnProcessCompleted => _onProcessCompleted;

    /// <summary>The object has done its one act (a chest opened, a bomb gone off): no later process is told and every subscriber is released.</summary>
    public void EndProcessNotices() => _onProcessCompleted.OnCompleted();

    /// <summary>Size of the zone box before the object's scale; the box stands on the object's base.</summary>
    public Vector3 ZoneSize
    {
        get => _zoneSize;
        set => _zoneSize = value;
    }

    /// <summary>The phrase of the info pop-up.</summary>
    public int Variant
    {
        get => _variant;
        set => _variant = value;
    }

    /// <summary>Whether a process is running now.</summary>
    public bool IsProcessing => _isProcessing;

    /// <param name="gameBars">The progress bars of the heads-up display; without them a process runs unseen.</param>
    /// <param name="popUpService">The info pop-up; without it no phrase is shown.</param>
    public void Construct(IProgressBars? gameBars, IInfoPopUpService? popUpService)
    {
        _gameBars = gameBars;
        _popUpService = popUpService;
    }

    /// <summary>The player's trigger has just entered the object's collider.</summary>
    public void StartProcess()
    {
        if (CanShowProcessInfo) StartRoutine(ProcessingInfo());
        if (_isProcessing || !CanProcess) return;
        _isProcessing = true;
        _progressBar = _gameBars?.GetFreeProgressBar();
        StartRoutine(Processing());
    }

    /// <summary>Whether the zone box around the object holds a collider of the player now.</summary>
    public bool ZoneHoldsPlayer()
    {
        var (center, halfExtents) = Zone();
        return World.Physics().OverlapBox(center, halfExtents, _zoneHit, PlayerMask) > 0;
    }

    /// <summary>The zone box: world centre and half extents, scaled by the object's local scale along x.</summary>
    public (Vector3 Center, Vector3 HalfExtents) Zone()
    {
        var half = _zoneSize * (Transform.LocalScale.X * 0.5f);
        return (Transform.Position + new Vector3(0f, half.Y, 0f), half);
    }

    private IEnumerator Processing()
    {
        _progressBar?.ShowProgressBar(Transform);
        var elapsed = 0f;
        while (true)
        {
            if (elapsed > ProcessTime)
            {
                CompleteProcess();
                yield break;
            }
            elapsed += World.Clock.DeltaTime;
            if (!ZoneHoldsPlayer())
            {
                // Abandoned: the next touch starts again from nothing.
                ReleaseBar();
                yield break;
            }
            _progressBar?.FillProgressBar(ProcessTime > 0f ? elapsed / ProcessTime : 1f);
            yield return null;
        }
    }

    private IEnumerator ProcessingInfo()
    {
        if (_currentInfoPopUp is not null || _popUpService is null) yield break;
        _currentInfoPopUp = _popUpService.InitInfoPopUp(_variant);
        do yield return null;
        while (ZoneHoldsPlayer());
        HideInfo();
    }

    /// <summary>Completes the process now, as the player standing by long enough would, and frees the bar if one was lent.</summary>
    public void CompleteProcess()
    {
        _onProcessCompleted.OnNext(Unit.Default);
        ReleaseBar();
    }

    private void ReleaseBar()
    {
        _progressBar?.HideProgressBar();
        _progressBar = null;
        _isProcessing = false;
    }

    private void HideInfo()
    {
        _currentInfoPopUp?.HidePopUp();
        _currentInfoPopUp = null;
    }

    // Disabling stops the routines: give the bar and the pop-up back so the next touch after re-enabling starts clean.
    protected override void OnDisable()
    {
        if (_isProcessing) ReleaseBar();
        HideInfo();
    }

    protected override void OnDestroy() => _onProcessCompleted.Dispose();
}
