using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>A button that goes to the menu at once: time scale and saved records stay as they are.</summary>
public sealed class MainMenuSwitcher : Behaviour
{
    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(GoToMainMenu);
    }

    public void GoToMainMenu() => EngineRuntime.Current.Scenes.LoadScene(MainMenuScene.Name);

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(GoToMainMenu);
}
