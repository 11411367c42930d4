using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The settings popup: stops the game, grows its panel on real time and shows the saved switches. Every change
/// clicks, saves the whole record under "Settings" at once and hands it to the world service. Its close control
/// shrinks the panel and then closes it; home goes to the menu without touching the level's checkpoint. Its
/// start work runs once per instance, so its template carries the destroy flag.
/// </summary>
public sealed class SettingsPopUp : AbstractPopup
{
    public const string PopupIdentity = nameof(SettingsPopUp);

    private SettingsSetup _settingsSetup;
    private Tween? _scalingTween;
    private DataService? _dataService;
    private WorldService? _worldService;

    /// <summary>Raised when the closing animation has ended.</summary>
    public event Action? OnClosed;

    /// <summary>Editor data: seconds of real time of the panel's scale-in and scale-out.</summary>
    public float AnimatingTime { get; set; } = 0.3f;

    /// <summary>Editor data: ease of both panel tweens.</summary>
    public Ease ScalingEase { get; set; } = Ease.OutBack;

    /// <summary>Editor data: the panel.</summary>
    public Transform? Menu { get; set; }

    public ObservableButton? SoundsButton { get; set; }
    public ObservableButton? MusicButton { get; set; }
    public ObservableButton? VibrationButton { get; set; }
    public Button? HomeButton { get; set; }
    public Toggle? DamageTextToggle { get; set; }

    /// <summary>Storage key of the record; the world service reads the same one.</summary>
    public string DBKey { get; } = DBKeyNames.Settings;

    public SettingsSetup SettingsSetup => _settingsSetup;

    protected override void Start()
    {
        var context = Context.Instance;
        _dataService = context?.DataService ?? new DataService();
        _worldService = context?.WorldService;

        StopTime();

        if (Menu != null)
        {
            var target = Menu.LocalScale;
            Menu.LocalScale = Vector3.Zero;
            _scalingTween = Menu.DoScale(target, AnimatingTime).SetEase(ScalingEase).SetUpdate(true);
        }

        _settingsSetup = _dataService.Load(DBKey, SettingsSetup.AllOn);
        SoundsButton?.Initialize(_settingsSetup.PlaySounds);
        MusicButton?.Initialize(_settingsSetup.PlayMusic);
        VibrationButton?.Initialize(_settingsSetup.UseVibration);
        // A template toggle that differs from the record raises its change here, with the saved value.
        if (DamageTextToggle != null) DamageTextToggle.IsOn = _settingsSetup.ShowDamageText;
    }

    protected override void OnEnable()
    {
        HomeButton?.OnClick.AddListener(OpenMainMenu);
        if (SoundsButton != null) SoundsButton.OnValueChanged += ChangeSoundSetup;
        if (MusicButton != null) MusicButton.OnValueChanged += ChangeMusicSetup;
        if (VibrationButton != null) VibrationButton.OnValueChanged += ChangeVibrationSetup;
        DamageTextToggle?.OnValueChanged.AddListener(ChangeDamageTextSetup);
    }

    protected override void OnDisable()
    {
        HomeButton?.OnClick.RemoveListener(OpenMainMenu);
        if (SoundsButton != null) SoundsButton.OnValueChanged -= ChangeSoundSetup;
        if (MusicButton != null) MusicButton.OnValueChanged -= ChangeMusicSetup;
        if (VibrationButton != null) VibrationButton.OnValueChanged -= ChangeVibrationSetup;
        DamageTextToggle?.OnValueChanged.RemoveListener(ChangeDamageTextSetup);
    }

    /// <summary>Shrinks the panel; the popup closes when it has shrunk. The object stays active.</summary>
    public override void Close()
    {
        _scalingTween?.Kill();
        _scalingTween = null;
        if (Menu == null)
        {
            // Nothing to shrink: closing must still happen, once.
            if (GetPopupService()?.GetActivePopup<SettingsPopUp>(PopupIdentity) == this) CloseMenu();
            return;
        }
        _scalingTween = Menu.DoScale(0f, AnimatingTime).SetEase(ScalingEase).SetUpdate(true).OnComplete(CloseMenu);
    }

    public void CloseMenu()
    {
        OnClosed?.Invoke();
        ResumeTime();
        GetPopupService()?.ClosePopup<SettingsPopUp>(PopupIdentity);
        // Closing through the service shrinks once more; that second shrink is not wanted.
        _scalingTween?.Kill();
        _scalingTween = null;
    }

    public void OpenMainMenu()
    {
        PlayClick();
        EngineRuntime.Current.Scenes.LoadScene(MainMenuScene.Name);
        ReleaseTime();
        Time.TimeScale = 1f;
    }

    public void ChangeSoundSetup(bool newValue)
    {
        PlayClick();
        _settingsSetup.PlaySounds = newValue;
        SaveAndSpread();
    }

    public void ChangeMusicSetup(bool newValue)
    {
        PlayClick();
        _settingsSetup.PlayMusic = newValue;
        SaveAndSpread();
    }

    public void ChangeVibrationSetup(bool newValue)
    {
        PlayClick();
        _settingsSetup.UseVibration = newValue;
        SaveAndSpread();
    }

    public void ChangeDamageTextSetup(bool newValue)
    {
        PlayClick();
        _settingsSetup.ShowDamageText = newValue;
        SaveAndSpread();
    }

    public void SaveSettings() => (_dataService ?? new DataService()).Save(DBKey, _settingsSetup);

    public void UpdateGlobalSettings() => _worldService?.UpdateSettingsSetup(_settingsSetup);

    private void SaveAndSpread()
    {
        SaveSettings();
        UpdateGlobalSettings();
    }

    private static void PlayClick() => Context.Instance?.AudioService?.PlaySFX(SoundType.btnClick, default);

    private static PopUpService? GetPopupService() => Context.Instance?.PopupService;

    protected override void OnDestroy()
    {
        _scalingTween?.Kill();
        ReleaseTime();
    }
}
