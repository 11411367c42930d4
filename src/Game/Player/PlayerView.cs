/*
 * Turns gameplay events into animator parameters, layer weights and model turns. Awake looks up
 * the sibling components that OnEnable then subscribes to, so Awake has to run first: a reference
 * still null at that point is skipped silently. Movement input and newly defined targets both end
 * in FaceTowards, which passes flattened directions on to Rotate and its single tween. Attacks
 * raise the upper-body layer and start a timed routine that lowers it again, while death and hits
 * lower it at once.
 */
using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Presents the player through its animation controller: movement, attack, death and alive parameters, an
/// upper-body layer switched on for each attack with the weapon's own attack clip, and a short rotation tween
/// that turns the model towards the running direction or the target. It only listens to the mover, the
/// attacker and the life of the same object; <see cref="PlayerPoseView"/> turns the states into a pose.
/// </summary>
public sealed class PlayerView : Behaviour
{
    private string _animationSpeedKey = ChefAnimator.AttackSpeedKey;
    private string _aliveValueKey = ChefAnimator.AliveKey;
    private string _movementValueKey = ChefAnimator.MovementKey;
    private string _attackValueKey = ChefAnimator.AttackKey;
    private string _deathValueKey = ChefAnimator.DeathKey;
    private string _hitValueKey = ChefAnimator.HitKey;
    private string _attackAnimationClipName = ChefAnimator.AttackClipName;
    private string _bodyLayerName = ChefAnimator.BodyLayerName;
    private float _rotationTime = 0.12f;
    private Transform? _modelTransform;
    private Animator? _animator;
    private AnimatorOverrideController? _overrideController;
    private PlayerMover? _playerMover;
    private PlayerAttacker? _playerAttacker;
    private PlayerLife? _playerLife;
    private IVFXService? _vfxService;
    private Tween? _rotationTween;
    /// <summary>
    /// Pending switch-off of the upper-body layer; null once it has run to its end.
    /// </summary>
    private Routine? _disableBodyLayer;
    // One wait for every throw: the scheduler reads its seconds as it is yielded.
    private readonly WaitForSeconds _bodyLayerWait = new(0f);
    /// <summary>
    /// Each handler is kept as one delegate, so enabling and disabling reuse it instead of creating
    /// a new one each time.
    /// </summary>
    private readonly Action<Vector2> _handleInputCompute;
    private readonly Action<AttackModel> _handleAttack;
    private readonly Action<Transform> _handleDefineTarget;
    private readonly Action _handleRevive;
    private readonly Action<IDamagable> _handleDeath;

    public PlayerView()
    {
        _handleInputCompute = HandleInputCompute;
        _handleAttack = HandleAttack;
        _handleDefineTarget = HandleDefineTarget;
        _handleRevive = HandleRevive;
        _handleDeath = HandleDeath;
    }

    /// <summary>Template values: the model that turns and the length of a turn.</summary>
    public void Configure(Transform? modelTransform, float rotationTime)
    {
        _modelTransform = modelTransform;
        _rotationTime = rotationTime;
    }

    public Animator? Animator => _animator;
    public AnimatorOverrideController? OverrideController => _overrideController;
    public Tween? RotationTween => _rotationTween;
    public string BodyLayerName => _bodyLayerName;

    protected override void Awake()
    {
        _playerMover = GetComponent<PlayerMover>();
        _playerAttacker = GetComponent<PlayerAttacker>();
        _playerLife = GetComponent<PlayerLife>();
        _animator = GetComponent<Animator>();
        if (_animator?.RuntimeAnimatorController != null)
        {
            // The override controller wraps the one already assigned, which lets HandleAttack swap
            // the attack clip by name while the rest of the controller stays as it was. Without a
            // controller it stays null and the swap is skipped.
            _overrideController = new AnimatorOverrideController(_animator.RuntimeAnimatorController);
            _animator.RuntimeAnimatorController = _overrideController;
        }
    }

    protected override void Start() => _vfxService = Context.Instance?.VFXService;

    protected override void OnEnable()
    {
        if (_playerMover != null) _playerMover.OnInputComputed += _handleInputCompute;
        if (_playerAttacker != null)
        {
            _playerAttacker.OnMadeAttack += _handleAttack;
            _playerAttacker.OnDefineTarget += _handleDefineTarget;
        }
        if (_playerLife != null)
        {
            _playerLife.OnRevive += _handleRevive;
            _playerLife.OnDied += _handleDeath;
        }
    }

    /// <summary>
    /// Mirrors OnEnable line for line; a subscription missing here would be added a second time on
    /// the next enable, and its handler would run twice per event.
    /// </summary>
    protected override void OnDisable()
    {
        if (_playerMover != null) _playerMover.OnInputComputed -= _handleInputCompute;
        if (_playerAttacker != null)
        {
            _playerAttacker.OnMadeAttack -= _handleAttack;
            _playerAttacker.OnDefineTarget -= _handleDefineTarget;
        }
        if (_playerLife != null)
        {
            _playerLife.OnRevive -= _handleRevive;
            _playerLife.OnDied -= _handleDeath;
        }
    }

    public void SetLayerWeightByName(string name, float value)
    {
        if (_animator == null) return;
        int layer = _animator.GetLayerIndex(_bodyLayerName);
        // A negative index means the layer was not found, and the weight is left alone.
        if (layer >= 0) _animator.SetLayerWeight(layer, value);
    }

    /// <summary>
    /// Speed and clip are set before the trigger, so the attack state starts with this weapon's
    /// values rather than the previous one's.
    /// </summary>
    public void HandleAttack(AttackModel attackModel)
    {
        SetLayerWeightByName(_bodyLayerName, 1f);
        _animator?.SetFloat(_animationSpeedKey, attackModel.AnimationSpeed);
        if (_overrideController != null) _overrideController[_attackAnimationClipName] = attackModel.AttackClip;
        _animator?.SetTrigger(_attackValueKey);
        // Only the latest attack's end switches the layer off.
        StopRoutine(_disableBodyLayer);
        // With 0.5 s clips started at 0 s and 0.3 s, the first routine would drop the layer at 0.5
        // s, in the middle of the second attack; restarting moves the drop to 0.8 s.
        _disableBodyLayer = StartRoutine(DisableBodyLayer(attackModel.ClipDuration));
    }

    public IEnumerator DisableBodyLayer(float time)
    {
        _bodyLayerWait.Seconds = time;
        yield return _bodyLayerWait;
        SetLayerWeightByName(_bodyLayerName, 0f);
        _disableBodyLayer = null;
    }

    public void HandleDefineTarget(Transform targetTransform)
    {
        if (targetTransform == null) return;
        FaceTowards(targetTransform.Position - Transform.Position);
    }

    public void Rotate(Vector3 rotation)
    {
        if (_modelTransform == null) return;
        // Two live tweens would pull the same model towards different angles, so the running one
        // ends before the next starts from wherever the model now stands.
        if (_rotationTween is { IsActive: true }) _rotationTween.Kill();
        _rotationTween = _modelTransform.DoRotate(rotation, _rotationTime, RotateMode.Fast);
    }

    public void HandleInputCompute(Vector2 inputValue)
    {
        float length = inputValue.Length();
        // During an attack the model faces the target instead of the running direction, but the
        // movement value still follows the input.
        if (_playerAttacker != null && _playerAttacker.IsAttacking)
        {
            var target = _playerAttacker.FirstTarget;
            if (target != null) FaceTowards(target.Position - Transform.Position);
            _animator?.SetFloat(_movementValueKey, length);
            return;
        }
        // No input means no direction to face, so only the movement value is reset and the last
        // facing stays.
        if (length <= 0f)
        {
            _animator?.SetFloat(_movementValueKey, 0f);
            return;
        }
        // Input is planar: its Y becomes world Z, so (0.6, 0.8) gives the direction (0.6, 0, 0.8).
        FaceTowards(new Vector3(inputValue.X, 0f, inputValue.Y));
        _animator?.SetFloat(_movementValueKey, length);
    }

    /// <summary>
    /// The layer weight goes to 0 so an unfinished attack pose does not cover the death animation.
    /// A switch-off still pending merely sets 0 again.
    /// </summary>
    public void HandleDeath(IDamagable damagable)
    {
        _animator?.SetBool(_aliveValueKey, false);
        _animator?.SetTrigger(_deathValueKey);
        SetLayerWeightByName(_bodyLayerName, 0f);
    }

    /// <summary>
    /// The effect service is cached in Start; a revive arriving before that falls back to asking
    /// the context directly.
    /// </summary>
    public void HandleRevive()
    {
        _animator?.SetBool(_aliveValueKey, true);
        (_vfxService ?? Context.Instance?.VFXService)?.SpawnVFX(VFXType.revieveDamage, Transform.Position, null);
    }

    public void HandleHit()
    {
        _animator?.SetTrigger(_hitValueKey);
        SetLayerWeightByName(_bodyLayerName, 0f);
    }

    // A target at the chef's own feet gives no direction: he keeps his facing.
    private void FaceTowards(Vector3 direction)
    {
        // Height is dropped so that a target above or below does not tilt the model.
        direction.Y = 0f;
        // Also keeps Normalize from dividing by a zero length, which would give NaN angles.
        if (direction.Length() <= 1e-5f) return;
        Rotate(FacingEuler(Vector3.Normalize(direction)));
    }

    /// <summary>End angles of a turn to look along <paramref name="direction"/>, each in [0, 360).</summary>
    public static Vector3 FacingEuler(Vector3 direction)
    {
        var e = VectorMath.LookRotation(direction).ToEuler();
        return new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    }

    /// <summary>
    /// The remainder keeps its sign, so -90 becomes 270 and 450 becomes 90. A tiny negative such as
    /// -0.000001 rounds to exactly 360 once 360 is added, and the last line turns that into 0 to
    /// stay below 360.
    /// </summary>
    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }
}
