using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The core objects of the menu scene, handed to the parts other subsystems add to it.</summary>
public sealed class MainMenuSceneParts
{
    public required MenuContext Context { get; init; }
    public required PopUpService PopupService { get; init; }
    public required MapController MapController { get; init; }
    public required TorvaneSDKInitializator SdkInitializator { get; init; }
    public required GameObject LoaderScreen { get; init; }
    public required Canvas GlobalCanvas { get; init; }
    /// <summary>The canvas of the menu's own interface, under the popups.</summary>
    public required Canvas MenuCanvas { get; init; }
    public required Camera Camera { get; init; }
    public required SwipeInput SwipeInput { get; init; }
}

/// <summary>
/// The menu scene "MainMenu": its context first, the swipe detector, then the publisher SDK's starter. The kitchen
/// selector is the main menu's part, built on <see cref="MainMenuSceneParts.MenuCanvas"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string LoaderScreenName = "LoaderScreen";
    public const float SwipeThresholdPixels = 50f;
    private const string RecipePath = "Scenes/MainMenu/Parts";

    public static void AddPart(EngineRuntime runtime, Action<MainMenuSceneParts> part)
        => SceneRecipe<MainMenuSceneParts>.Of(runtime, RecipePath).Add(part);

    public static void Build()
    {
        var runtime = EngineRuntime.Current;

        var context = new GameObject("MenuContext").AddComponent<MenuContext>();
        var popups = new GameObject("PopUpService").AddComponent<PopUpService>();
        var map = new GameObject("MapController").AddComponent<MapController>();
        map.LevelsSetup = runtime.Resources.Load<LevelsSetup>(LevelsSetup.ResourcePath);
        context.PopupService = popups;
        context.MapController = map;

        var menuCanvas = UiFactory.CreateCanvas("MenuCanvas");
        var canvas = SceneObjects.CreateGlobalCanvas();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.16f, 0.12f, 0.1f);
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new System.Numerics.Vector3(9f, 15f, -17f);
        cameraObject.Transform.LookAt(new System.Numerics.Vector3(0f, 0f, 1f));

        // A click on a button moves the pointer a few pixels at most; a swipe across the card is far longer.
        var swipe = new GameObject("SwipeInput").AddComponent<SwipeInput>();
        swipe.SwipeThreshold = SwipeThresholdPixels;
        context.SwipeInput = swipe;

        // Hidden until the SDK's starter shows it; it covers the menu while the SDK starts.
        var loader = SceneObjects.CreateLoaderScreen(LoaderScreenName);
        loader.SetActive(false);
        var sdk = new GameObject("TorvaneSDKInitializator").AddComponent<TorvaneSDKInitializator>();
        sdk.ObjLoaderScreen = loader;

        SceneRecipe<MainMenuSceneParts>.Of(runtime, RecipePath).Apply(new MainMenuSceneParts
        {
            Context = context,
            PopupService = popups,
            MapController = map,
            SdkInitializator = sdk,
            LoaderScreen = loader,
            GlobalCanvas = canvas,
            MenuCanvas = menuCanvas,
            Camera = camera,
            SwipeInput = swipe,
        });
    }
}
