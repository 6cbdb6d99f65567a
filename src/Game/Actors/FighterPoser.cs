using System.Numerics;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// Poses a fighter's primitive body from its animator after movement each frame: the base layer's idle breathing
/// and running stride, and, from the weapon family's layer, the weapon held ready and swung (a jab, a chop, a slash,
/// a throw, or a shot's recoil). The weapon hand always reaches for the weapon's grip; long guns take the other hand
/// too. Bodies far outside the camera's picture keep their limbs as they are (the pose is a function of the animator's
/// state, so it is right again the frame the body comes into view), but their weapon is posed all the same. A stopped
/// animator (a dead body) is left alone, once a body that stopped out of sight has taken its stance.
/// </summary>
public sealed class FighterPoser : Component
{
    private Animator _animator = null!;
    private FighterRig _rig = null!;
    private Vector3 _torsoRest;
    private CameraReach? _view;
    // The limbs were last left unposed because the body was out of the camera's reach.
    private bool _bodyBehind;
    // The weapon as last posed: which one, its transform, the family, swing and weight bits it was posed from, and the
    // transform's version after the pose.
    private Weapon? _posedWeapon;
    private Transform? _posedTransform;
    private (Appearance.WeaponAnimatorLayer Family, int Swing, int Weight) _posedInputs;
    private int _posedVersion;

    public void Assign(Animator animator, FighterRig rig)
    {
        _animator = animator;
        _rig = rig;
        _torsoRest = rig.Torso.LocalPosition;
    }

    protected override void LateUpdate()
    {
        var moving = _animator.Enabled && _animator.Controller is not null;
        // A body that stopped while out of sight catches up once, so it falls in its last stance rather than an old one.
        if (!moving && !_bodyBehind) return;
        // PERF: runs for every body each frame; a handful of transform writes, none where the pose holds still, no allocation.
        var family = StrongestWeaponLayer(out var weight);
        var swing = family == 0 ? 0f : AttackPhase(family, out _) * weight;
        // The weapon is posed for every fighter, seen or not: shots start from its muzzle.
        if (moving) PoseWeapon((Appearance.WeaponAnimatorLayer)family, swing, weight);
        _bodyBehind = moving && !(_view ??= CameraReach.Of(World)).Sees(Transform.Position);
        if (_bodyBehind) return;
        var (stride, run) = BaseLayer();
        var aim = family == 0 ? 0f : _animator.GetBool(AttackLogic.IsAttack) ? weight : 0f;
        PoseBody(family, stride, run, aim);
    }

    // Legs, torso and arms only show: nothing in play reads them.
    private void PoseBody(int family, float stride, float run, float aim)
    {
        var legSwing = MathF.Sin(stride * 2f * MathF.PI) * 38f * run;
        LocalPose.SetRotation(_rig.LegLeft, Quaternion.Euler(legSwing, 0f, 0f));
        LocalPose.SetRotation(_rig.LegRight, Quaternion.Euler(-legSwing, 0f, 0f));
        var bob = MathF.Abs(MathF.Sin(stride * 2f * MathF.PI)) * 0.05f * run + MathF.Sin(Time() * 2.6f) * 0.012f * (1f - run);
        _rig.Torso.LocalPosition = _torsoRest + new Vector3(0f, bob, 0f);
        LocalPose.SetRotation(_rig.Torso, Quaternion.Euler(9f * run, 0f, 0f));
        _rig.Hips.LocalPosition = _rig.Hips.LocalPosition with { Y = _torsoRest.Y + bob * 0.5f };

        // Both shoulders hang from the torso, which the arms do not move: its inverse is taken once for both.
        var shoulders = new ShoulderSpace(_rig.ArmRight.Parent!);
        ReachFor(_rig.ArmRight, shoulders.Of(_rig.Hand.Transform.Position));
        if (family is (int)Appearance.WeaponAnimatorLayer.Rifles or (int)Appearance.WeaponAnimatorLayer.Shotgun or (int)Appearance.WeaponAnimatorLayer.Rocket)
        {
            ReachFor(_rig.ArmLeft, shoulders.Of(_rig.Hand.Transform.TransformPoint(new Vector3(-0.04f, 0f, 0.28f))));
        }
        else
        {
            var armSwing = -legSwing * 0.8f - aim * 20f;
            LocalPose.SetRotation(_rig.ArmLeft, Quaternion.Euler(armSwing, 0f, -6f));
        }
    }

    private float Time() => World.Clock.Time;

    private (float Stride, float Run) BaseLayer()
    {
        var current = _animator.GetCurrentState(0);
        var fade = _animator.GetFadeProgress(0);
        var running = current.IsName(FighterAnimator.RunState);
        var previous = _animator.GetPreviousState(0);
        var run = running ? fade : previous.IsName(FighterAnimator.RunState) ? 1f - fade : 0f;
        var stride = running ? current.Phase : previous.Phase;
        return (stride, run);
    }

    private int StrongestWeaponLayer(out float weight)
    {
        var best = 0;
        weight = 0f;
        for (var i = 1; i < _animator.LayerCount; i++)
        {
            var w = _animator.GetLayerWeight(i);
            if (w <= weight) continue;
            weight = w;
            best = i;
        }
        return best;
    }

    // 0 outside an attack; within one, a curve that peaks at the clip's hit moment.
    private float AttackPhase(int layer, out bool attacking)
    {
        var state = _animator.GetCurrentState(layer);
        attacking = state.IsName(FighterAnimator.AttackState);
        if (!attacking) return 0f;
        var p = state.Phase;
        var hit = FighterAnimator.HitMoment((Appearance.WeaponAnimatorLayer)layer);
        return p < hit ? -MathF.Sin(p / hit * MathF.PI) * 0.6f + p / hit : 1f - (p - hit) / (1f - hit);
    }

    private void PoseWeapon(Appearance.WeaponAnimatorLayer family, float swing, float weight)
    {
        var weapon = _rig.Hand.CurrentWeapon;
        if (weapon is null) return;
        // The same weapon, untouched since it was last posed from the same inputs (bit for bit), already holds this pose.
        var inputs = (family, BitConverter.SingleToInt32Bits(swing), BitConverter.SingleToInt32Bits(weight));
        if (ReferenceEquals(weapon, _posedWeapon) && inputs == _posedInputs && _posedTransform!.Version == _posedVersion) return;
        var t = weapon.Transform;
        switch (family)
        {
            case Appearance.WeaponAnimatorLayer.Fists:
            case Appearance.WeaponAnimatorLayer.Knifes:
                LocalPose.Set(t, new Vector3(0f, 0f, 0.3f * swing), Quaternion.Identity);
                break;
            case Appearance.WeaponAnimatorLayer.Melee:
                LocalPose.Set(t, new Vector3(0f, 0.15f * swing, 0f), Quaternion.Euler(-50f * weight + 110f * swing, 0f, 0f));
                break;
            case Appearance.WeaponAnimatorLayer.Ninja:
                LocalPose.Set(t, Vector3.Zero, Quaternion.Euler(-15f * weight, -70f * weight + 140f * swing, 0f));
                break;
            case Appearance.WeaponAnimatorLayer.Shuriken:
                LocalPose.Set(t, new Vector3(0f, 0.2f * (1f - swing) * weight, 0.25f * swing), Quaternion.Euler(-80f * (1f - swing) * weight, 0f, 0f));
                break;
            default:
                // A gun kicks back and up after the shot.
                LocalPose.Set(t, new Vector3(0f, 0f, -0.09f * swing), Quaternion.Euler(-14f * swing, 0f, 0f));
                break;
        }
        (_posedWeapon, _posedTransform, _posedInputs, _posedVersion) = (weapon, t, inputs, t.Version);
    }

    // Turns a limb that hangs along its pivot's −y so that it points at a point in its parent's space.
    private static void ReachFor(Transform arm, Vector3 pointInParent)
    {
        var direction = pointInParent - arm.LocalPosition;
        var length = direction.Length();
        if (length < 1e-4f) return;
        direction /= length;
        var down = -Vector3.UnitY;
        var axis = Vector3.Cross(down, direction);
        var sin = axis.Length();
        var cos = Vector3.Dot(down, direction);
        arm.LocalRotation = sin < 1e-5f
            ? (cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    // World points in the torso's space, as the torso's own inverse transform gives them.
    private readonly struct ShoulderSpace
    {
        private readonly Transform _torso;
        private readonly bool _invertible;
        private readonly Matrix4x4 _inverse;

        public ShoulderSpace(Transform torso)
        {
            _torso = torso;
            _invertible = Matrix4x4.Invert(torso.LocalToWorldMatrix, out _inverse);
        }

        public Vector3 Of(Vector3 worldPoint) => _invertible ? Vector3.Transform(worldPoint, _inverse) : worldPoint - _torso.Position;
    }
}
