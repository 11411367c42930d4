namespace KitchenSiege.Game.Core;

/// <summary>The menu scene's context, kept like <see cref="Context"/>: one live instance, services started when it wakes.</summary>
public sealed class MenuContext : SceneContext<MenuContext>
{
    /// <summary>Editor data; the menu scene must set it.</summary>
    public PopUpService PopupService { get; set; } = null!;
    public IAudioService? AudioService { get; set; }
    /// <summary>The menu's map controller; the menu reads the level through it without initializing it.</summary>
    public MapController? MapController { get; set; }
    /// <summary>The menu's play actions (the main menu's controller).</summary>
    public IMenuUIController? UIContoller { get; set; }
    public SwipeInput? SwipeInput { get; set; }

    protected override void Awake()
    {
        if (!TakeTheStoredPlace()) return;

        PopupService.Initialize();
        // Required in the finished menu; unset until the sound service exists.
        AudioService?.Initialize();
    }
}
