using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// The level scene's context: owns the scene's services, starts them in a fixed order when it wakes and serves
/// them to every other component through <see cref="Instance"/>. Services left unset are skipped.
/// </summary>
public sealed class Context : Behaviour
{
    private static Context? _instance;

    // The engine that made this context: a reference kept from an earlier engine run is not a live context.
    private readonly EngineRuntime? _runtime = EngineRuntime.CurrentOrNull;

    /// <summary>
    /// The stored context, as stored (it may belong to a scene already unloaded); when none is stored, the
    /// scene's active context, which is then stored.
    /// </summary>
    public static Context? Instance
    {
        get
        {
            if (_instance is not null && _instance._runtime == EngineRuntime.CurrentOrNull) return _instance;
            _instance = EngineRuntime.CurrentOrNull == null ? null : FindObjectOfType<Context>();
            return _instance;
        }
    }

    /// <summary>Editor data: asked to boot when the context starts.</summary>
    public Bootstrap? Bootstrap { get; set; }

    /// <summary>Editor data: the camera rig handed to the camera follower.</summary>
    public CameraRig? VirtualCamera { get; set; }

    public IUIService? UIService { get; set; }
    public WorldService? WorldService { get; set; }
    public PopUpService? PopupService { get; set; }
    public IAudioService? AudioService { get; set; }
    public IWaveService? WaveService { get; set; }
    public IPlayerService? PlayerService { get; set; }
    /// <summary>Held only; it needs no initialization.</summary>
    public PauseService? PauseService { get; set; }
    public ProgressService? ProgressService { get; set; }
    public IVFXService? VFXService { get; set; }
    public ICameraFollower? CameraFollower { get; set; }
    public IInventoryService? InventoryService { get; set; }
    public IInventoryDataBinder? InventoryDataBinder { get; set; }

    /// <summary>The scene's save service, made anew when the context wakes.</summary>
    public DataService DataService { get; set; } = new();

    internal bool IsLive => this.Exists() && _runtime == EngineRuntime.CurrentOrNull;

    protected override void Awake()
    {
        // Another live context came first. Being stored already (by an early Instance lookup) is not that.
        var stored = _instance;
        if (stored is not null && stored != this && stored.IsLive)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DataService = new DataService();

        // A scene left while paused must not start frozen.
        Time.TimeScale = 1f;

        // World first: it loads the settings the audio and effects read, and it listens for the wave
        // service's ready event before that service raises it.
        WorldService?.Initialize();
        WaveService?.Initialize();
        PopupService?.Initialize();
        AudioService?.Initialize();
        PlayerService?.Initialize();
        ProgressService?.Initialize();
        InventoryDataBinder?.Initialize();
        InventoryService?.Inintialize();
        VFXService?.Initialize();
        CameraFollower?.Initialize(VirtualCamera);
    }

    protected override void Start()
    {
        Bootstrap?.Boot();
        UIService?.Initialize();
    }
}
