using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The lose menu. At its first start it reports the failed level, stops the game and shows how far the level
/// got. Revive brings the chef back where he fell; Menu goes back to the menu and resets the checkpoint so the
/// level starts again from its first wave. Revive works only when the opening offered it: after the gate has
/// fallen the chef would come back to a level that can no longer be lost.
/// </summary>
public sealed class LooseMenuPopUp : AbstractPopup
{
    private EnemyWaveSpawner? _waveSpawner;
    private KitchenSiege.Game.Player.Player? _player;
    private Tweener? _scalingTween;
    private bool _reviveOffered;

    private readonly Action _openMainMenu;
    private readonly Action _revivePlayer;
    private readonly Action _initializeMenu;

    public LooseMenuPopUp()
    {
        _openMainMenu = OpenMainMenu;
        _revivePlayer = RevivePlayer;
        _initializeMenu = InitializeMenu;
    }

    // Template data.
    /// <summary>Seconds of real time of the panel's grow.</summary>
    public float MenuScalingTime { get; set; }
    public Text? RewardText { get; set; }
    public Text? WaveText { get; set; }
    public Button? ReviveButton { get; set; }
    public Button? MenuButton { get; set; }
    /// <summary>Covers the revive button, and takes its touches, when revive is not offered.</summary>
    public Image? ReviveButtonFade { get; set; }
    public GameObject? Menu { get; set; }
    public LooseProgressAnimation? LooseProgressAnimation { get; set; }

    /// <summary>Whether this opening offers revive.</summary>
    public bool IsReviveOffered => _reviveOffered;

    /// <summary>Called right after opening, before the first start.</summary>
    public void Initialize(bool useReviveButton)
    {
        _reviveOffered = useReviveButton;
        ReviveButtonFade?.GameObject.SetActive(!useReviveButton);
        if (ReviveButton != null) ReviveButton.Interactable = useReviveButton;
    }

    protected override void OnEnable()
    {
        MenuButton?.OnClick.AddListener(_openMainMenu);
        ReviveButton?.OnClick.AddListener(_revivePlayer);
    }

    protected override void OnDisable()
    {
        MenuButton?.OnClick.RemoveListener(_openMainMenu);
        ReviveButton?.OnClick.RemoveListener(_revivePlayer);
        if (_scalingTween?.IsActive == true) _scalingTween.Kill();
    }

    protected override void Start()
    {
        var context = Context.Instance;
        _waveSpawner = context?.WaveService?.EnemyWaveSpawner;
        _player = context?.PlayerService?.Instance;

        var map = context?.WorldService?.mapController;
        if (map != null)
            TorvaneQuill.Api.NotifyLevelFailed(ETqLevelType.Regular, map.GetCurrentLevel(), null, "");
        else
            Log.Warning("No map controller: the failed level is not reported");

        StopTime();
        LooseProgressAnimation?.Initialize();
        if (_waveSpawner == null) return;

        int count = _waveSpawner.WavesCount;
        if (WaveText != null)
            WaveText.TextValue = LevelProgress.Text(LevelProgress.Shown(_waveSpawner.CurrentWaveIndex, count), count);

        if (Menu == null) return;
        Menu.Transform.LocalScale = Vector3.Zero;
        _scalingTween = Menu.Transform.DoScale(Vector3.One, MenuScalingTime).SetUpdate(true).OnComplete(_initializeMenu);
    }

    public void InitializeMenu()
    {
        if (_waveSpawner == null) return;
        LooseProgressAnimation?.InitializeAnimation(LevelProgress.Share(_waveSpawner.CurrentWaveIndex, _waveSpawner.WavesCount));
    }

    public void RevivePlayer()
    {
        if (!_reviveOffered) return;
        _reviveOffered = false;
        if (_player.Exists()) _player!.Revive();
        else Log.Warning("No player to revive");
        Context.Instance?.PopupService?.ClosePopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity);
        ResumeTime();
    }

    public void OpenMainMenu()
    {
        // The menu runs at full speed, whatever popup may still be open beneath this one.
        ReleaseTime();
        Time.TimeScale = 1f;
        // The scene changes only after this step, so the resets below still act on the level.
        EngineRuntime.Current.Scenes.LoadScene(MainMenuScene.Name);
        ResetLevelDataSave();
        Context.Instance?.PopupService?.ClosePopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity);
    }

    public void ResetLevelDataSave() => LevelRecords.Reset();

    protected override void OnDestroy() => ReleaseTime();
}
