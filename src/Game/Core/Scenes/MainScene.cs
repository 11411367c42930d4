using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The core objects of the level scene, handed to the parts other subsystems add to it.</summary>
public sealed class MainSceneParts
{
    public required Context Context { get; init; }
    public required WorldService WorldService { get; init; }
    public required MapController MapController { get; init; }
    public required PopUpService PopupService { get; init; }
    public required PauseService PauseService { get; init; }
    public required ProgressService ProgressService { get; init; }
    public required Bootstrap Bootstrap { get; init; }
    public required Canvas GlobalCanvas { get; init; }
    public required Camera Camera { get; init; }
    public required CameraRig CameraRig { get; init; }
}

/// <summary>
/// The level scene "Main". Its context is created first, so it wakes first and starts the services in their
/// order; the level's kitchen is built by the map controller while the context wakes.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    private const string RecipePath = "Scenes/Main/Parts";

    // The portrait view: the whole width of the kitchen, the gate at the bottom of the screen.
    public const float CameraFieldOfView = 55f;
    public static readonly Vector3 OverviewPosition = new(0f, 21f, -19f);
    public static readonly Vector3 OverviewLookAt = new(0f, 0f, 0.5f);
    /// <summary>Where the rig sits from the target it follows.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 17f, -12f);

    /// <summary>Add a piece to every build of the level scene of this engine run.</summary>
    public static void AddPart(EngineRuntime runtime, Action<MainSceneParts> part)
        => SceneRecipe<MainSceneParts>.Of(runtime, RecipePath).Add(part);

    public static void Build()
    {
        var runtime = EngineRuntime.Current;

        var context = new GameObject("Context").AddComponent<Context>();

        var worldObject = new GameObject("WorldService");
        var world = worldObject.AddComponent<WorldService>();
        var map = worldObject.AddComponent<MapController>();
        map.LevelsSetup = runtime.Resources.Load<LevelsSetup>(LevelsSetup.ResourcePath);
        world.mapController = map;

        var popups = new GameObject("PopUpService").AddComponent<PopUpService>();
        var pause = new GameObject("PauseService").AddComponent<PauseService>();
        var progress = new GameObject("ProgressService").AddComponent<ProgressService>();
        var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        var inventoryObject = new GameObject("Inventory");
        var inventory = inventoryObject.AddComponent<InventoryService>();
        var inventoryBinder = inventoryObject.AddComponent<InventoryDataBinder>();
        var canvas = SceneObjects.CreateGlobalCanvas();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.ClearColor = new Color(0.09f, 0.08f, 0.07f);
        var rigObject = new GameObject("CameraRig");
        rigObject.Transform.Position = OverviewPosition;
        var rig = rigObject.AddComponent<CameraRig>();
        rig.FollowOffset = FollowOffset;
        // Until the follow camera has a target the rig stays where it was put, looking down the kitchen.
        rigObject.Transform.LookAt(OverviewLookAt);
        cameraObject.Transform.Position = rigObject.Transform.Position;
        cameraObject.Transform.Rotation = rigObject.Transform.Rotation;

        context.WorldService = world;
        context.PopupService = popups;
        context.PauseService = pause;
        context.ProgressService = progress;
        context.Bootstrap = bootstrap;
        context.InventoryService = inventory;
        context.InventoryDataBinder = inventoryBinder;
        context.VirtualCamera = rig;

        SceneRecipe<MainSceneParts>.Of(runtime, RecipePath).Apply(new MainSceneParts
        {
            Context = context,
            WorldService = world,
            MapController = map,
            PopupService = popups,
            PauseService = pause,
            ProgressService = progress,
            Bootstrap = bootstrap,
            GlobalCanvas = canvas,
            Camera = camera,
            CameraRig = rig,
        });
    }
}
