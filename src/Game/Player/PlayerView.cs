using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Combat;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Presents the player: turns the model towards the running direction or, during an attack, the target; bobs
/// while running; swings the throwing arm through each attack; falls over at death and stands up on revive.
/// It only listens to the mover, the attacker and the life of the same object.
/// </summary>
public sealed class PlayerView : Behaviour
{
    private float _rotationTime = 0.12f;
    private Transform? _modelTransform;
    private Transform? _bodyTransform;
    private Transform? _throwingArm;
    private Quaternion _armRest = Quaternion.Identity;
    private Vector3 _bodyRest;
    private Quaternion _desiredFacing = Quaternion.Identity;
    private float _moveTarget;
    private float _move;
    private float _runPhase;
    private float _throwElapsed = -1f;
    private float _throwDuration = 1f;
    private PlayerMover? _playerMover;
    private PlayerAttacker? _playerAttacker;
    private PlayerLife? _playerLife;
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

    /// <summary>The facing the model turns to.</summary>
    public Quaternion DesiredFacing => _desiredFacing;

    /// <summary>Template values: the part that turns, the part that bobs, the arm that throws, the length of a turn.</summary>
    public void Configure(Transform? modelTransform, Transform? bodyTransform, Transform? throwingArm, float rotationTime)
    {
        _modelTransform = modelTransform;
        _bodyTransform = bodyTransform;
        _throwingArm = throwingArm;
        _rotationTime = rotationTime;
    }

    protected override void Awake()
    {
        _playerMover = GetComponent<PlayerMover>();
        _playerAttacker = GetComponent<PlayerAttacker>();
        _playerLife = GetComponent<PlayerLife>();
        if (_throwingArm != null) _armRest = _throwingArm.LocalRotation;
        if (_bodyTransform != null) _bodyRest = _bodyTransform.LocalPosition;
        if (_modelTransform != null) _desiredFacing = _modelTransform.Rotation;
    }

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

    private void HandleInputCompute(Vector2 inputValue)
    {
        _moveTarget = inputValue.Length();
        // Mid-attack the chef keeps looking at his target.
        if (_playerAttacker != null && _playerAttacker.IsAttacking)
        {
            var target = _playerAttacker.FirstTarget;
            if (target != null) Face(target.Position - Transform.Position);
            return;
        }
        if (_moveTarget > 0f) Face(new Vector3(inputValue.X, 0f, inputValue.Y));
    }

    private void HandleDefineTarget(Transform target)
    {
        if (target != null) Face(target.Position - Transform.Position);
    }

    private void HandleAttack(AttackModel model)
    {
        _throwDuration = MathF.Max(model.ClipDuration, 0.05f);
        _throwElapsed = 0f;
    }

    private void HandleDeath(IDamagable damagable)
    {
        _throwElapsed = -1f;
        _move = _moveTarget = 0f;
        if (_modelTransform != null) _modelTransform.Rotation = _desiredFacing * VectorMath.Euler(-85f, 0f, 0f);
        if (_throwingArm != null) _throwingArm.LocalRotation = _armRest;
    }

    private void HandleRevive()
    {
        if (_modelTransform != null) _modelTransform.Rotation = _desiredFacing;
    }

    private void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.Length() <= 1e-5f) return;
        _desiredFacing = VectorMath.LookRotation(Vector3.Normalize(direction));
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (_modelTransform != null)
            _modelTransform.Rotation = Quaternion.Slerp(_modelTransform.Rotation, _desiredFacing, CameraRig.Approach(_rotationTime, dt));

        _move += (_moveTarget - _move) * CameraRig.Approach(0.15f, dt);
        _runPhase = (_runPhase + dt * 2.2f) % 1f;
        if (_bodyTransform != null)
            _bodyTransform.LocalPosition = _bodyRest + new Vector3(0f, ProceduralPose.Bob(_runPhase, 0.12f) * _move, 0f);

        if (_throwingArm == null) return;
        float swing = 0f;
        if (_throwElapsed >= 0f)
        {
            _throwElapsed += dt;
            float phase = _throwElapsed / _throwDuration;
            if (phase >= 1f) _throwElapsed = -1f;
            // Wind up behind the head, release half-way, follow through and back to rest.
            else swing = phase < 0.5f ? -ProceduralPose.Pulse(phase * 2f, 0.7f) * 130f : ProceduralPose.Pulse((phase - 0.5f) * 2f, 0.25f) * 40f;
        }
        else swing = ProceduralPose.Sway(_runPhase, 25f) * _move;
        _throwingArm.LocalRotation = _armRest * VectorMath.Euler(swing, 0f, 0f);
    }
}
