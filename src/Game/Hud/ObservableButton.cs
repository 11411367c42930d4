using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>A button with an on/off state shown by one of two pictures; each click flips it and tells its listeners.</summary>
public sealed class ObservableButton : Behaviour
{
    private bool _isEnabled;

    public event Action<bool>? OnValueChanged;

    /// <summary>Editor data: shows the state's picture.</summary>
    public Image? StateImage { get; set; }

    /// <summary>Editor data: the picture of the on state.</summary>
    public Sprite? EnabledSprite { get; set; }

    /// <summary>Editor data: the picture of the off state.</summary>
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Editor data: the clickable button.</summary>
    public Button? Button { get; set; }

    public bool IsEnabled => _isEnabled;

    /// <summary>Show a state without telling anyone.</summary>
    public void Initialize(bool isEnabled)
    {
        _isEnabled = isEnabled;
        ShowState();
    }

    public void UpdateView()
    {
        _isEnabled = !_isEnabled;
        ShowState();
        OnValueChanged?.Invoke(_isEnabled);
    }

    private void ShowState()
    {
        if (StateImage != null) StateImage.Sprite = _isEnabled ? EnabledSprite : DisabledSprite;
    }

    protected override void OnEnable() => Button?.OnClick.AddListener(UpdateView);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(UpdateView);
}
