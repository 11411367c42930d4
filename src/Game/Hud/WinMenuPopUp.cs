using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The win menu. At its first start it reports the completed level and shows the full bar; it leaves the time
/// scale alone. Continue raises the saved level, resets the checkpoint records and goes back to the menu.
/// </summary>
public sealed class WinMenuPopUp : AbstractPopup
{
    private EnemyWaveSpawner? _waveSpawner;
    private Tweener? _scalingTween;
    private readonly Action _loadMainMenuScene;
    private readonly Action _initializeProgressAnimation;

    public WinMenuPopUp()
    {
        _loadMainMenuScene = LoadMainMenuScene;
        _initializeProgressAnimation = InitializeProgressAnimation;
    }

    // Template data.
    /// <summary>Seconds of game time of the panel's grow.</summary>
    public float MenuScalingTime { get; set; }
    public Text? RewardText { get; set; }
    public Text? WaveText { get; set; }
    public Button? ContinueButton { get; set; }
    public GameObject? Menu { get; set; }
    public WinProgressAnimation? WinProgressAnimation { get; set; }

    protected override void OnEnable() => ContinueButton?.OnClick.AddListener(_loadMainMenuScene);

    protected override void OnDisable()
    {
        ContinueButton?.OnClick.RemoveListener(_loadMainMenuScene);
        if (_scalingTween?.IsActive == true) _scalingTween.Kill();
    }

    protected override void Start()
    {
        var context = Context.Instance;
        // The level is raised only on continue: this is the level just won.
        var map = context?.WorldService?.mapController;
        if (map != null)
            TorvaneQuill.Api.NotifyLevelCompleted(ETqLevelType.Regular, map.GetCurrentLevel(), null, "");
        else
            Log.Warning("No map controller: the completed level is not reported");

        _waveSpawner = context?.WaveService?.EnemyWaveSpawner;
        if (_waveSpawner == null) return;

        int count = _waveSpawner.WavesCount;
        if (WaveText != null) WaveText.TextValue = LevelProgress.Text(count, count);

        if (Menu == null) return;
        Menu.Transform.LocalScale = Vector3.Zero;
        _scalingTween = Menu.Transform.DoScale(Vector3.One, MenuScalingTime).OnComplete(_initializeProgressAnimation);
    }

    public void InitializeProgressAnimation() => WinProgressAnimation?.Initialize();

    public void LoadMainMenuScene()
    {
        var context = Context.Instance;
        var map = context?.WorldService?.mapController;
        if (map != null) map.IncreaseLevel();
        else Log.Warning("No map controller: the level is not raised");

        context?.PopupService?.ClosePopup<WinMenuPopUp>(WinControlSystem.PopupIdentity);

        LevelRecords.ResetWave();

        Time.TimeScale = 1f;
        ResetLevelDataSave();
        EngineRuntime.Current.Scenes.LoadScene(MainMenuScene.Name);
    }

    public void ResetLevelDataSave() => LevelRecords.ResetPlayer();
}
