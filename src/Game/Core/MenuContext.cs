using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The menu scene's context, kept like <see cref="Context"/>: one live instance, services started when it wakes.</summary>
public sealed class MenuContext : Behaviour
{
    private static MenuContext? _instance;

    private readonly EngineRuntime? _runtime = EngineRuntime.CurrentOrNull;

    public static MenuContext? Instance
    {
        get
        {
            if (_instance is not null && _instance._runtime == EngineRuntime.CurrentOrNull) return _instance;
            _instance = EngineRuntime.CurrentOrNull == null ? null : FindObjectOfType<MenuContext>();
            return _instance;
        }
    }

    /// <summary>Editor data; the menu scene must set it.</summary>
    public PopUpService PopupService { get; set; } = null!;
    public IAudioService? AudioService { get; set; }
    /// <summary>The menu's map controller; the menu reads the level through it without initializing it.</summary>
    public MapController? MapController { get; set; }
    public IMenuUIController? UIContoller { get; set; }
    public ISwipeInput? SwipeInput { get; set; }
    public DataService DataService { get; set; } = new();

    internal bool IsLive => this.Exists() && _runtime == EngineRuntime.CurrentOrNull;

    protected override void Awake()
    {
        var stored = _instance;
        if (stored is not null && stored != this && stored.IsLive)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DataService = new DataService();
        Time.TimeScale = 1f;

        PopupService.Initialize();
        AudioService?.Initialize();
    }
}
