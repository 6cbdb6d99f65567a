/*
 * Reads the joystick once per frame in MoveStep and writes velocity, rotation and the running
 * animation. The collision callbacks run apart from it and only record the wall touched, which the
 * next MoveStep uses to bend the direction. Construct must come first, since it finds the body and
 * the player's parts. An idle stick and StopPlayerMovement both end in LockMovement.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// Turns the on-screen joystick into the player's velocity: always full speed in the stick's direction, sliding along
/// a wall it touches, and facing the way it walks at once unless it is attacking (then the attack turns it).
/// </summary>
public sealed class PlayerMovement : Component, IDisposable, ICollisionStayHandler, ICollisionExitHandler
{
    public const string Running = "Running";

    private readonly CompositeDisposable _composite = new();
    private bool _isTouchingWall;
    /// <summary>
    /// Keeps its last value after contact ends, so it has meaning only while _isTouchingWall is
    /// true.
    /// </summary>
    private Vector3 _wallNormal;
    private Vector3 _moveDirection;
    private Rigidbody _rigidbody = null!;
    private Transform _transform = null!;
    private Joystick _joystick = null!;
    private PlayerService _playerService = null!;

    public bool IsTouchingWall => _isTouchingWall;
    public Vector3 WallNormal => _wallNormal;
    public Vector3 MoveDirection => _moveDirection;

    public void Construct(Joystick joystick)
    {
        _joystick = joystick;
        _rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{GameObject} has no rigid body to move.");
        _transform = Transform;
        _playerService = GetComponent<PlayerService>() ?? throw new InvalidOperationException($"{GameObject} has no {nameof(PlayerService)}.");
    }

    /// <summary>
    /// Each call adds another MoveStep per frame, so pair it with StopPlayerMovement.
    /// </summary>
    public void StartPlayerMovement() =>
        Observable.EveryUpdate(World.FrameProvider).Subscribe(this, static (_, movement) => movement.MoveStep()).AddTo(_composite);

    public void StopPlayerMovement()
    {
        // Clear leaves the composite usable, so movement can be started again; after Dispose it
        // can't.
        _composite.Clear();
        LockMovement();
    }

    public void Dispose() => _composite.Dispose();

    public void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.Layer != Constants.Layers.Wall) return;
        var normal = collision.GetContact(0).Normal;
        // Dropping Y keeps the slide horizontal even against a sloping contact.
        _wallNormal = new Vector3(normal.X, 0f, normal.Z);
        _isTouchingWall = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        // If another wall is still touched, its next OnCollisionStay sets the flag again.
        if (collision.GameObject.Layer == Constants.Layers.Wall) _isTouchingWall = false;
    }

    private void MoveStep()
    {
        var h = _joystick.Horizontal;
        var v = _joystick.Vertical;
        if (h == 0f && v == 0f)
        {
            LockMovement();
            return;
        }
        // Undoes the kinematic state LockMovement leaves behind.
        _rigidbody.IsKinematic = false;
        var length = MathF.Sqrt(h * h + v * v);
        // A stick at (0.3, 0.4) has length 0.5 and becomes (0.6, 0.8), so a slight tilt gives full
        // speed. The threshold avoids dividing by almost nothing.
        if (length > 0.00001f) { h /= length; v /= length; }
        else { h = 0f; v = 0f; }
        _moveDirection = new Vector3(h, 0f, v);

        if (_isTouchingWall)
        {
            var along = Vector3.Cross(_wallNormal, _transform.Up);
            // Picks the wall direction closer to the stick. With normal (1, 0, 0), along is (0, 0,
            // 1); a move of (-0.6, 0, 0.8) keeps it, and the normalized sum is about (-0.32, 0,
            // 0.95), mostly along the wall.
            if (Vector3.Distance(_moveDirection, along) > Vector3.Distance(_moveDirection, -along)) along = -along;
            var slide = _moveDirection + along;
            _moveDirection = slide.Length() > 0.00001f ? Vector3.Normalize(slide) : Vector3.Zero;
        }

        _rigidbody.Velocity = _moveDirection * _playerService.PlayerBaseConfig.MoveSpeed;
        _playerService.PlayerAppearance.Animator.SetBool(Running, true);
        // While attacking, the scan sets the rotation, so turning here would fight it.
        if (_playerService.PlayerAttackLogic.IsAttacked) return;
        _playerService.WeaponPlaceHolder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Run);
        var velocity = _rigidbody.Velocity;
        // A velocity near zero gives no direction to face, so the old rotation stays.
        if (MathF.Abs(velocity.X) > 0.001f || MathF.Abs(velocity.Z) > 0.001f) _transform.Rotation = Quaternion.LookRotation(velocity);
    }

    private void LockMovement()
    {
        _moveDirection = Vector3.Zero;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.IsKinematic = true;
        _playerService.PlayerAppearance.Animator.SetBool(Running, false);
        // An attack keeps its own weapon pose, and with no weapon in hand there is nothing to
        // place.
        if (!_playerService.PlayerAttackLogic.IsAttacked && _playerService.WeaponPlaceHolder.CurrentWeapon is not null)
            _playerService.WeaponPlaceHolder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle);
    }

    protected override void OnDestroy() => _composite.Dispose();
}
