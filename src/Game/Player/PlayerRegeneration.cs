using System.Collections;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Player;

/// <summary>
/// Restores the player's health in steps once a pause after the last loss of health has passed; each new loss
/// restarts the pause, and the steps stop when one would pass the maximum.
/// </summary>
public sealed class PlayerRegeneration : Behaviour
{
    private float _regenerationValue = 5f;
    private float _regenerationTick = 1f;
    private float _offsetToRegenerateAfterAttack = 3f;
    private float _lastHealthValue;
    private WaitForSeconds? _offsetAfterAttackWaiter;
    private WaitForSeconds? _regenerationTickWaiter;
    private Routine? _regenerationCoroutine;
    private Routine? _offsetAfterDamageCoroutine;
    private PlayerLife? _playerLife;

    public float RegenerationValue => _regenerationValue;
    public float RegenerationTick => _regenerationTick;
    public float OffsetAfterDamage => _offsetToRegenerateAfterAttack;

    /// <summary>True while the steps run.</summary>
    public bool IsRegenerating => _regenerationCoroutine is { IsRunning: true };

    /// <summary>Template values: health per step, seconds between steps, pause after a loss.</summary>
    public void Configure(float value, float tick, float offsetAfterDamage)
    {
        _regenerationValue = value;
        _regenerationTick = tick;
        _offsetToRegenerateAfterAttack = offsetAfterDamage;
    }

    protected override void Start()
    {
        // The waits exist before the first step can run: a saved life below full starts stepping at once.
        _offsetAfterAttackWaiter = new WaitForSeconds(_offsetToRegenerateAfterAttack);
        _regenerationTickWaiter = new WaitForSeconds(_regenerationTick);

        _playerLife = GetComponent<PlayerLife>();
        if (_playerLife == null) return;
        if (_playerLife.IsInitialized) InitializeRegenerator();
        else _playerLife.OnInitialize += HandleLifeComponentInitialization;
    }

    private void InitializeRegenerator()
    {
        var life = _playerLife!;
        _lastHealthValue = life.Health;
        life.OnHealthChanged += HandleHealthChanged;
        life.OnHealthFull += HandleHealthIsFull;
        if (life.MaxHealth > life.Health) EnableRegeneration();
    }

    private void HandleLifeComponentInitialization()
    {
        InitializeRegenerator();
        _playerLife!.OnInitialize -= HandleLifeComponentInitialization;
    }

    private void HandleHealthChanged(float health, float maxHealth)
    {
        if (health >= _lastHealthValue) return;
        StopRoutine(_offsetAfterDamageCoroutine);
        StopRoutine(_regenerationCoroutine);
        _regenerationCoroutine = null;
        _offsetAfterDamageCoroutine = StartRoutine(WaitForOffsetAfterDamage());
    }

    private IEnumerator WaitForOffsetAfterDamage()
    {
        yield return _offsetAfterAttackWaiter;
        EnableRegeneration();
    }

    private void EnableRegeneration() => _regenerationCoroutine = StartRoutine(RegenerateWithStep());

    private IEnumerator RegenerateWithStep()
    {
        while (true)
        {
            // Taken before the step, so the step's own health event never reads as a loss.
            _lastHealthValue = _playerLife!.Health;
            _playerLife.Regenerate(_regenerationValue);
            yield return _regenerationTickWaiter;
        }
    }

    private void HandleHealthIsFull() => StopRoutine(_regenerationCoroutine);

    protected override void OnDestroy()
    {
        if (_playerLife == null) return;
        _playerLife.OnHealthChanged -= HandleHealthChanged;
        _playerLife.OnHealthFull -= HandleHealthIsFull;
        _playerLife.OnInitialize -= HandleLifeComponentInitialization;
    }
}
