using System.Numerics;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Actors;

/// <summary>
/// A fighter's animated body: it blends the animator layer of the weapon family in hand in and the previous one out,
/// and plays the death: off the fighting layers, the animator stopped, the body darkening and its limbs falling free.
/// </summary>
public class Appearance : Component
{
    /// <summary>The weapon families; the body's animator has one layer per family at the index of its value.</summary>
    public enum WeaponAnimatorLayer
    {
        /// <summary>The layer every body always has; never faded out.</summary>
        Base = 0,
        Fists = 1,
        Melee = 2,
        Knifes = 3,
        Ninja = 4,
        Shuriken = 5,
        Pistols = 6,
        Shotgun = 7,
        Rifles = 8,
        Rocket = 9,
    }

    public const string ShadowColor = "_ShadowColor";

    private const int DeadLayer = 0;

    /// <summary>
    /// Seconds the limbs fall free before the body settles where it lies: then its colliders go, so a body that fell
    /// across a doorway never seals it.
    /// </summary>
    public const float SettleAfterSeconds = 1.5f;

    protected Animator _animator = null!;
    protected Rigidbody[] _ragdollRigidbodies = [];
    protected float _changeColorDuration = 5f;
    protected Color _deadMainColor = new(0.16f, 0.16f, 0.18f);
    protected Color _deadShadowColor = new(0.06f, 0.06f, 0.07f);
    protected MeshRenderer[] _meshRenderer = [];
    private Collider[] _standingColliders = [];
    private int _currentLayerIndex;
    private int _previousLayerIndex;
    private readonly float _switchingDuration = 0.5f;

    public Animator Animator => _animator;

    /// <summary>The newest weapon layer has reached full weight; no attack starts before.</summary>
    public bool WasLayerChanged { get; private set; }

    public WeaponAnimatorLayer CurrentLayer => (WeaponAnimatorLayer)_currentLayerIndex;

    /// <summary>
    /// The authored body, as its template sets it: the animator, the renderers that darken at death, the limbs released
    /// then, and the standing colliders that give way to the limbs (so they do not start inside them).
    /// </summary>
    public void AssignBody(Animator animator, IReadOnlyList<MeshRenderer> meshRenderers, IReadOnlyList<Rigidbody> ragdollRigidbodies,
        IReadOnlyList<Collider> standingColliders, Color deadMainColor, Color deadShadowColor)
    {
        _animator = animator;
        _meshRenderer = [.. meshRenderers];
        _ragdollRigidbodies = [.. ragdollRigidbodies];
        _standingColliders = [.. standingColliders];
        _deadMainColor = deadMainColor;
        _deadShadowColor = deadShadowColor;
    }

    public void SetAnimatorLayerWeight(WeaponAnimatorLayer layer)
    {
        var index = (int)layer;
        if (index == _currentLayerIndex) return;
        WasLayerChanged = false;
        _previousLayerIndex = _currentLayerIndex;
        _currentLayerIndex = index;
        SmoothSwitchLayer(index, 0f, 1f);
        if (_previousLayerIndex != (int)WeaponAnimatorLayer.Base) SmoothSwitchLayer(_previousLayerIndex, 1f, 0f);
    }

    public virtual void PlayDeath()
    {
        GameObject.Layer = DeadLayer;
        _animator.Enabled = false;
        DarkenBody();
        foreach (var collider in _standingColliders) collider.Enabled = false;
        foreach (var limb in _ragdollRigidbodies)
        {
            // The limbs' own colliders sleep while the body stands.
            foreach (var component in limb.GameObject.Components)
            {
                if (component is Collider collider) collider.Enabled = true;
            }
            limb.IsKinematic = false;
            var limbTransform = limb.Transform;
            limb.AddForce(2.5f * limbTransform.Up - 0.6f * limbTransform.Forward, ForceMode.Impulse);
            // Our bodies do not spin from contacts, so the limbs are tipped over backwards to read as a fall.
            limb.AngularVelocity = -6.5f * limbTransform.Right;
        }
        World.Tweens.DelayedCall(SettleAfterSeconds, SettleBody).SetLink(GameObject);
    }

    private void SettleBody()
    {
        foreach (var limb in _ragdollRigidbodies)
        {
            limb.Velocity = Vector3.Zero;
            limb.AngularVelocity = Vector3.Zero;
            limb.IsKinematic = true;
            foreach (var component in limb.GameObject.Components)
            {
                if (component is Collider collider) collider.Enabled = false;
            }
        }
    }

    private Tween SmoothSwitchLayer(int layerIndex, float startValue, float endValue) =>
        World.Tweens.To(() => startValue, value =>
            {
                _animator.SetLayerWeight(layerIndex, value);
                // Only the layer coming in can finish a change; the one going out starts at 1.
                if (value == 1f && endValue == 1f) WasLayerChanged = true;
            }, endValue, _switchingDuration, this)
            .From(startValue)
            .SetLink(GameObject);

    // One copy per distinct material, so every other body that shares a material keeps its colours.
    private void DarkenBody()
    {
        var copies = new Dictionary<Material, Material>();
        foreach (var renderer in _meshRenderer)
        {
            var shared = renderer.SharedMaterial;
            if (!copies.TryGetValue(shared, out var copy))
            {
                copy = new Material(shared);
                copies.Add(shared, copy);
                var target = copy;
                World.Tweens.To(() => target.Color, c => target.Color = c, _deadMainColor, _changeColorDuration, target).SetLink(GameObject);
                copy.SetColor(ShadowColor, _deadShadowColor);
            }
            renderer.SharedMaterial = copy;
        }
    }
}
