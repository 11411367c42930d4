using KitchenSiege.Engine;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Core;

/// <summary>
/// The level scene's context: owns the scene's services, starts them in a fixed order when it wakes and serves
/// them to every other component through <see cref="SceneContext{TSelf}.Instance"/>. Services left unset are
/// skipped.
/// </summary>
public sealed class Context : SceneContext<Context>
{
    /// <summary>Editor data: asked to boot when the context starts.</summary>
    public Bootstrap? Bootstrap { get; set; }

    /// <summary>Editor data: the camera rig handed to the camera follower.</summary>
    public CameraRig? VirtualCamera { get; set; }

    public IUIService? UIService { get; set; }
    public WorldService? WorldService { get; set; }
    public PopUpService? PopupService { get; set; }
    public IAudioService? AudioService { get; set; }
    public WaveService? WaveService { get; set; }
    public PlayerService? PlayerService { get; set; }
    /// <summary>Held only; it needs no initialization.</summary>
    public PauseService? PauseService { get; set; }
    public ProgressService? ProgressService { get; set; }
    public IVFXService? VFXService { get; set; }
    public CameraFollower? CameraFollower { get; set; }
    public IInventoryService? InventoryService { get; set; }
    public IInventoryDataBinder? InventoryDataBinder { get; set; }

    protected override void Awake()
    {
        if (!TakeTheStoredPlace()) return;

        // World first: it loads the settings the audio and effects read, and it listens for the wave
        // service's ready event before that service raises it.
        WorldService?.Initialize();
        WaveService?.Initialize();
        PopupService?.Initialize();
        AudioService?.Initialize();
        PlayerService?.Initialize();
        ProgressService?.Initialize();
        // The services below are required in a finished level; until their subsystems exist they may be unset.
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
