using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The settings button of the heads-up display: opens the settings popup and stays hidden until the popup says
/// it has closed, so only one can be open.
/// </summary>
public sealed class Settings : Behaviour
{
    private PopUpService? _popUpService;
    private SettingsPopUp? _settingsPopUpInstance;

    public void Initialize() => _popUpService = Context.Instance?.PopupService;

    public void OpenSettingPopUp()
    {
        _settingsPopUpInstance = _popUpService?.OpenPopup<SettingsPopUp>(SettingsPopUp.PopupIdentity);
        // With no popup there is nothing that would show the button again: it stays.
        if (_settingsPopUpInstance == null) return;
        _settingsPopUpInstance.OnClosed += HandleSettingsClosed;
        GameObject.SetActive(false);
    }

    public void HandleSettingsClosed()
    {
        if (_settingsPopUpInstance != null) _settingsPopUpInstance.OnClosed -= HandleSettingsClosed;
        _settingsPopUpInstance = null;
        GameObject.SetActive(true);
    }
}
