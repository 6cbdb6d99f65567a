using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Weapons;

/// <summary>
/// The marker on the player's target: a spinning ring at its feet, hot when the target can be attacked and grey when a
/// wall hides it, with a short punch when it jumps to a new target or becomes attackable again.
/// </summary>
public sealed class AimView : Component
{
    private static readonly Vector3 PunchAmount = new(0.3f, 0.2f, 0.3f);
    private static readonly Vector3 GroundLift = new(0f, 0.04f, 0f);

    private Material _activeAimMat = null!;
    private Material _blockedAimMat = null!;
    private MeshRenderer[] _meshRenderer = [];
    private readonly CompositeDisposable _composite = new();
    private Transform? _currentTargetTransform;

    public Material ActiveAimMaterial => _activeAimMat;
    public Material BlockedAimMaterial => _blockedAimMat;

    /// <summary>The material the marker shows now.</summary>
    public Material CurrentMaterial => _meshRenderer[0].SharedMaterial;

    public Transform? CurrentTarget => _currentTargetTransform;

    /// <summary>How many punches have started; the marker's feedback, for whoever watches it.</summary>
    public int PunchCount { get; private set; }

    public void Assign(Material activeAimMat, Material blockedAimMat, IReadOnlyList<MeshRenderer> meshRenderers)
    {
        _activeAimMat = activeAimMat;
        _blockedAimMat = blockedAimMat;
        _meshRenderer = [.. meshRenderers];
    }

    /// <summary>A hidden marker under <paramref name="parent"/>: a ring with four notches, spun by a <see cref="TweenAnimator"/>.</summary>
    public static AimView Create(Transform parent)
    {
        var active = new Material(Color.FromBytes(255, 72, 48), "Aim active") { Unlit = true };
        var blocked = new Material(Color.FromBytes(150, 150, 160), "Aim blocked") { Unlit = true };
        var marker = new GameObject("AimView", parent, active: false);
        var spinner = new GameObject("Spinner", marker.Transform);
        spinner.AddComponent(new TweenAnimator { RotateEulers = new Vector3(0f, 3f, 0f) });
        var renderers = new List<MeshRenderer>();
        var ring = new GameObject("Ring", spinner.Transform);
        ring.Transform.LocalScale = new Vector3(1.15f, 1f, 1.15f);
        renderers.Add(ring.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Ring, SharedMaterial = active }));
        for (var i = 0; i < 4; i++)
        {
            var notch = new GameObject("Notch", spinner.Transform);
            notch.Transform.LocalRotation = Quaternion.Euler(0f, 90f * i, 0f);
            notch.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, 0.68f), notch.Transform.LocalRotation);
            notch.Transform.LocalScale = new Vector3(0.08f, 0.03f, 0.22f);
            renderers.Add(notch.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = active }));
        }
        var view = marker.AddComponent<AimView>();
        view.Assign(active, blocked, renderers);
        return view;
    }

    public void Show(Transform target)
    {
        if (target != _currentTargetTransform)
        {
            SetTarget(target);
            PlayAnim();
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void ChangeAimMaterial(bool isAvailable)
    {
        var material = isAvailable ? _activeAimMat : _blockedAimMat;
        if (_meshRenderer.Length == 0 || _meshRenderer[0].SharedMaterial == material) return;
        foreach (var renderer in _meshRenderer) renderer.SharedMaterial = material;
        if (material == _activeAimMat) PlayAnim();
    }

    public void Dispose()
    {
        Hide();
        _composite.Clear();
        _currentTargetTransform = null;
    }

    private void SetTarget(Transform target)
    {
        _currentTargetTransform = target;
        Transform.Position = target.Position + GroundLift;
        _composite.Clear();
        // The follow runs whether the marker shows or not; a target that is gone stops it and leaves the marker hidden.
        Observable.EveryUpdate(World.FrameProvider)
            .Subscribe(this, static (_, view) => view.Follow())
            .AddTo(_composite);
    }

    private void Follow()
    {
        var target = _currentTargetTransform;
        if (target is null) return;
        if (!target.GameObject.IsAlive)
        {
            _composite.Clear();
            _currentTargetTransform = null;
            Hide();
            return;
        }
        Transform.Position = target.Position + GroundLift;
    }

    private void PlayAnim()
    {
        PunchCount++;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(PunchAmount, 0.25f, 3, 0.25f).SetLink(GameObject);
    }

    protected override void OnDestroy() => _composite.Dispose();
}
