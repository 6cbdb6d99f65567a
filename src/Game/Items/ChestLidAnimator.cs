using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Items;

/// <summary>The chest's animation: the trigger "Open" swings the lid back on its hinge, once.</summary>
public sealed class ChestLidAnimator : Component
{
    /// <summary>How far the lid swings back, in degrees about the hinge.</summary>
    public const float OpenAngle = 115f;
    public const float OpenSeconds = 0.35f;

    private Transform _hinge = null!;
    private bool _isOpen;

    public Transform Hinge
    {
        get => _hinge;
        init => _hinge = value;
    }

    public bool IsOpen => _isOpen;

    public void SetTrigger(string name)
    {
        if (name != Chest.Open || _isOpen) return;
        _isOpen = true;
        // A positive turn about x tips the lid's front (−z) upwards and over towards the back.
        _hinge.LocalRotateTo(Quaternion.Euler(OpenAngle, 0f, 0f), OpenSeconds).SetEase(Ease.OutBack).SetLink(GameObject);
    }
}
