using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The constructions' content: layers, the six templates, the card catalogue and its prepared list, and the
/// level scene's placement controller, route checker and floor grid.
/// </summary>
public static class ConstructionsContent
{
    public const string GridTexture = "PlacementGrid";
    public const string RouteAgentPath = "Constructions/RouteAgent";

    /// <summary>Where the level's cell centres sit off whole units.</summary>
    public static readonly Vector3 CellOffset = new(0.5f, 0f, 0.5f);

    public static void Register(EngineRuntime runtime)
    {
        ConstructionLayers.Setup();
        ConstructionTemplates.Register(runtime);
        ConstructionCatalogue.Register(runtime);
        runtime.Resources.Register(RouteAgentPath, new Template("RouteAgent", BuildRouteAgent));
        MainScene.AddPart(runtime, AddToLevel);
        runtime.Scenes.Register(ConstructionsDebugScene.Name, ConstructionsDebugScene.Build);
    }

    /// <summary>The route checker's agent: no shape and no tag, so nothing takes it for an enemy.</summary>
    private static GameObject BuildRouteAgent()
    {
        var go = new GameObject("RouteAgent");
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        agent.Speed = 0f;
        return go;
    }

    /// <summary>Translucent looks of a ghost that may and may not be placed.</summary>
    public static Material[] GhostMaterials() => new[]
    {
        new Material("GhostAllowed", new Color(0.45f, 0.92f, 0.5f, 0.55f)) { RenderMode = RenderMode.Blended },
        new Material("GhostBlocked", new Color(0.95f, 0.35f, 0.3f, 0.55f)) { RenderMode = RenderMode.Blended },
    };

    /// <summary>
    /// The level scene's part: "BuildingPlace" with the placement controller, the route checker following the
    /// kitchen's spawn area and route end, the grid over the floor and the catalogue deck until a real deck exists.
    /// </summary>
    public static void AddToLevel(MainSceneParts parts)
    {
        var resources = EngineRuntime.Current.Resources;
        // The flag is class-wide: a new level starts with an open route until its checker says otherwise.
        BuildingManager.BlockedRoad = false;

        var place = new GameObject(BuildingManager.SceneObjectName);
        var manager = place.AddComponent<BuildingManager>();
        manager.gridSize = 1f;
        // The floor is 12 × 24: with cells centred on half units they tile it exactly and the outer cells touch
        // the walls, so a row of constructions across the kitchen closes the route (and is refused) instead of
        // leaving the vegetables a half-cell lane along each wall.
        manager.GridOffset = CellOffset;
        manager.rotateAmount = 90f;
        manager.Materials = GhostMaterials();
        manager.LayerMask = ConstructionLayers.PointerMask;
        manager.MapController = parts.MapController;
        manager.Environment = new GameObject("Constructions").Transform;
        manager.BuildingMaterial = BuildGrid(place.Transform);

        var checkerObject = new GameObject("PathChecker");
        var checker = checkerObject.AddComponent<PathChecker>();
        checker.AgentTemplate = resources.Load<Template>(RouteAgentPath);
        var start = new GameObject("RouteStart");
        start.Transform.Position = new Vector3(0f, 0f, KitchenEnvironment.FloorLength / 2f - 1.5f);
        var end = new GameObject("RouteEnd");
        end.Transform.Position = new Vector3(0f, 0f, -KitchenEnvironment.FloorLength / 2f + 1f);
        checker.StartPoint = start.Transform;
        checker.EndPoint = end.Transform;
        manager.PathChecker = checker;

        var map = parts.MapController;
        map.OnLevelInitialized += () =>
        {
            var kitchen = map.Environment?.GetComponent<KitchenEnvironment>();
            if (kitchen?.SpawnArea != null) start.Transform.Position = kitchen.SpawnArea.Position;
        };

        parts.WorldService.buildingManager = manager;
        parts.WorldService.cardsDeck ??= new CatalogueDeck(resources.Load<DeckSetup>(DeckSetup.ResourcePath));
    }

    /// <summary>A 1 × 1 grid over the kitchen floor, invisible until a card is held.</summary>
    private static Material BuildGrid(Transform parent)
    {
        EnsureGridTexture();
        const float w = KitchenEnvironment.FloorWidth, l = KitchenEnvironment.FloorLength;
        // The faded material; the plane draws a copy of it that the overlay keeps in step.
        var material = new Material("PlacementGrid", new Color(0f, 0f, 0f, 0f), GridTexture) { RenderMode = RenderMode.Blended };
        var drawn = new Material("PlacementGridDrawn", new Color(0f, 0f, 0f, 0f), GridTexture)
        {
            RenderMode = RenderMode.Blended,
            TextureScale = new Vector2(w, l),
            // The lines fall half a cell from the centres, where snapped constructions stand.
            TextureOffset = new Vector2(0.5f - CellOffset.X, 0.5f - CellOffset.Z),
        };
        var grid = Primitive.Create("Grid", PrimitiveMesh.Plane, drawn, parent,
            new Vector3(0f, 0.015f, 0f), new Vector3(w / 10f, 1f, l / 10f));
        grid.Layer = Layers.IgnoreRaycast;
        var overlay = grid.AddComponent<GridOverlay>();
        overlay.Source = material;
        overlay.Drawn = drawn;
        return material;
    }

    private static void EnsureGridTexture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool line = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                int i = (y * size + x) * 4;
                // Cocoa edges over a light wash of the cell.
                px[i] = (byte)(line ? 74 : 255);
                px[i + 1] = (byte)(line ? 51 : 255);
                px[i + 2] = (byte)(line ? 38 : 255);
                px[i + 3] = (byte)(line ? 220 : 40);
            }
        TextureLibrary.Current.Register(new TextureData(GridTexture, size, size, px));
    }
}

/// <summary>
/// Draws the placement grid from its faded material: a wash of 6 % would vanish on the kitchen's tiles, so the
/// drawn copy takes the faded colour with its alpha raised by <see cref="Gain"/>.
/// </summary>
public sealed class GridOverlay : Behaviour
{
    public const float Gain = 8f;

    public Material? Source;
    public Material? Drawn;

    protected override void LateUpdate()
    {
        if (Source == null || Drawn == null) return;
        var c = Source.Color;
        Drawn.Color = new Color(c.R, c.G, c.B, MathF.Min(1f, c.A * Gain));
    }
}
