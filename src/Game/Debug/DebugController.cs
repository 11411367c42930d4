/*
 * Turns key presses and button clicks in the level into calls on the services behind
 * Context.Instance and on the scene's EnemySpawner. Start hooks up the buttons assigned beforehand
 * and Update polls the keys, and both lead to the same public handlers. Spawning has two routes
 * that meet in Spawn: a burst routine that finds its own spawner, and single spawns that share the
 * remembered _enemySpawner. An absent service skips the call, while an absent spawner or setup
 * logs a warning.
 */
using System.Collections;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Debug;

/// <summary>
/// Developer keys and buttons of the level: Space opens the debug popup, 1 the card choice, I dumps the level's
/// perks, S plays a test sound, E brings five random vegetables 0.1 s apart; five buttons bring one of each kind.
/// The keys stand aside while a text field has the keyboard, so typing a level number does not act on them.
/// </summary>
public sealed class DebugController : Behaviour
{
    /// <summary>
    /// Serves twice: as the number of spawns in a burst and as the upper bound of the random draw
    /// among the five kinds.
    /// </summary>
    public const int EnemiesPerBurst = 5;
    public const float BurstInterval = 0.1f;

    private static readonly WaitForSeconds BurstWait = new(BurstInterval);

    private EnemySpawner? _enemySpawner;
    /// <summary>
    /// The button that got the listener in Start, so OnDestroy removes it from that one even if
    /// BtnDebug has been reassigned since.
    /// </summary>
    private Button? _boundDebugButton;
    private readonly Action _onShowPopUpDebug;
    private readonly Action _onSpawnEnemies;

    /// <summary>
    /// The delegates are made here because a field initializer cannot refer to an instance method.
    /// </summary>
    public DebugController()
    {
        _onShowPopUpDebug = OnShowPopUpDebug;
        _onSpawnEnemies = OnSpawnEnemies;
    }

    // Editor data.
    public Button? BtnDebug { get; set; }
    public Button? BtnSpawnEnemies { get; set; }
    public Button? BtnSpawn1 { get; set; }
    public Button? BtnSpawn2 { get; set; }
    public Button? BtnSpawn3 { get; set; }
    public Button? BtnSpawn4 { get; set; }
    public Button? BtnSpawn5 { get; set; }
    public EnemySetup? Carrot { get; set; }
    public EnemySetup? Potato { get; set; }
    public EnemySetup? Watermelon { get; set; }
    public EnemySetup? Brocoli { get; set; }
    public EnemySetup? Pumpkin { get; set; }

    protected override void Start()
    {
        if (BtnDebug != null)
        {
            _boundDebugButton = BtnDebug;
            BtnDebug.OnClick.AddListener(_onShowPopUpDebug);
        }
        BtnSpawnEnemies?.OnClick.AddListener(_onSpawnEnemies);
        Bind(BtnSpawn1, SpawnCarrot, nameof(BtnSpawn1));
        Bind(BtnSpawn2, SpawnPotato, nameof(BtnSpawn2));
        Bind(BtnSpawn3, SpawnWatermelon, nameof(BtnSpawn3));
        Bind(BtnSpawn4, SpawnBroccoli, nameof(BtnSpawn4));
        Bind(BtnSpawn5, SpawnPumpkin, nameof(BtnSpawn5));
    }

    /// <summary>
    /// A missing button costs a warning with its property name, and the remaining buttons are still
    /// bound.
    /// </summary>
    private static void Bind(Button? button, Action action, string name)
    {
        if (button == null) Log.Warning(LogLines.MissingDebugButton + name);
        else button.OnClick.AddListener(action);
    }

    protected override void Update()
    {
        // Leaving before the first check holds back all five keys. The checks below are
        // independent, so two keys pressed in one frame both act.
        if (EventSystem.Current.IsTextInputActive) return;
        if (Input.GetKeyDown(Key.Space)) OnShowPopUpDebug();
        if (Input.GetKeyDown(Key.Alpha1)) OnShowPopUpCardChoosing();
        if (Input.GetKeyDown(Key.I)) OnShowInfoEffects();
        if (Input.GetKeyDown(Key.S)) OnTestSound();
        if (Input.GetKeyDown(Key.E)) OnSpawnEnemies();
    }

    public void OnShowPopUpDebug() => Context.Instance?.PopupService?.OpenPopup<DebugPopUp>(DebugPopUp.PopupIdentity);

    public void OnShowPopUpCardChoosing()
        => Context.Instance?.PopupService?.OpenPopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);

    public void OnShowInfoEffects() => Context.Instance?.WorldService?.RoundEffects.GetInfoAboutAllPerks();

    public void OnTestSound()
    {
        Log.Info(LogLines.PlaySound);
        Context.Instance?.AudioService?.PlaySFX(SoundType.btnClick, default);
    }

    /// <summary>Each call starts its own burst; bursts already running go on beside it.</summary>
    public void OnSpawnEnemies() => StartRoutine(SpawnEnemies());

    private IEnumerator SpawnEnemies()
    {
        var spawner = FindObjectOfType<EnemySpawner>();
        for (int i = 0; i < EnemiesPerBurst; i++)
        {
            // Checked before each spawn, not just once, because the scene may go away during the
            // 0.1 s waits; the rest of the burst is then dropped.
            if (!spawner.Exists())
            {
                Log.Warning(LogLines.NoEnemySpawner);
                yield break;
            }
            Spawn(spawner!, KindAt(Rng.Range(0, EnemiesPerBurst)));
            yield return BurstWait;
        }
    }

    /// <summary>
    /// Any index outside 0 to 3 gives Pumpkin. The result is null when that kind's setup was not
    /// assigned, which Spawn handles.
    /// </summary>
    private EnemySetup? KindAt(int index) => index switch
    {
        0 => Carrot,
        1 => Potato,
        2 => Watermelon,
        3 => Brocoli,
        _ => Pumpkin,
    };

    public void SpawnCarrot() => SpawnOne(Carrot);

    public void SpawnPotato() => SpawnOne(Potato);

    public void SpawnWatermelon() => SpawnOne(Watermelon);

    public void SpawnBroccoli() => SpawnOne(Brocoli);

    public void SpawnPumpkin() => SpawnOne(Pumpkin);

    private void SpawnOne(EnemySetup? setup)
    {
        // Remembered, but looked for again once its scene is gone.
        if (!_enemySpawner.Exists()) _enemySpawner = FindObjectOfType<EnemySpawner>();
        // Still null after the search means the scene has no spawner; the next click searches
        // again.
        if (_enemySpawner == null)
        {
            Log.Warning(LogLines.NoEnemySpawner);
            return;
        }
        Spawn(_enemySpawner, setup);
    }

    /// <summary>
    /// The common end of both routes. A null setup is skipped with a warning, so a burst goes on
    /// with its next draw.
    /// </summary>
    private static void Spawn(EnemySpawner spawner, EnemySetup? setup)
    {
        if (setup == null)
        {
            Log.Warning(LogLines.NoEnemySetup);
            return;
        }
        spawner.Spawn(setup);
    }

    /// <summary>
    /// The field is null when Start found no BtnDebug or never ran; there is then nothing to
    /// remove.
    /// </summary>
    protected override void OnDestroy() => _boundDebugButton?.OnClick.RemoveListener(_onShowPopUpDebug);
}
