using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Starts the publisher SDK behind a loader screen, unless it is already running.</summary>
public sealed class TorvaneSDKInitializator : Behaviour
{
    private readonly Action _onReady;

    public TorvaneSDKInitializator() => _onReady = OnTorvaneQuillReady;

    /// <summary>Editor data: shown while the SDK starts.</summary>
    public GameObject? ObjLoaderScreen { get; set; }

    protected override void Awake()
    {
        if (TorvaneQuill.Api.IsReady) return;
        ObjLoaderScreen?.SetActive(true);
        TorvaneSDKInitialize();
    }

    public void TorvaneSDKInitialize()
    {
        // Listener first, so a synchronous ready is not missed.
        TorvaneQuill.Api.AddReadyListener(_onReady);
        TorvaneQuill.Api.Initialize();
    }

    public void OnTorvaneQuillReady()
    {
        ObjLoaderScreen?.SetActive(false);
        Log.Info(LogLines.SdkReady);
    }

    protected override void OnDestroy() => TorvaneQuill.Api.RemoveReadyListener(_onReady);
}
