/*
 * Builds the room a level is played in. Register stores one factory per kitchen in the engine's
 * resource registry; running a factory picks the kitchen's style, turns its colours into a Palette
 * and wraps Build in a Template. Build then puts the floor, walls, furniture and place markers
 * under one root and fills in the root's KitchenEnvironment, through which other code can reach
 * them. Visible shapes go through Part, while Solid adds the tag, layer, collider and navigation
 * obstacle that make a shape block. The factories share one style file, read on first need.
 * Register has to run before an environment path is loaded.
 */
using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// The seven kitchen environment templates, "Environments/Kitchen1" to "Environments/Kitchen7", built from
/// primitives in the colours and furniture of "Levels/Kitchens". Every kitchen has the same floor, gate and
/// entrance, so the levels play alike; what differs is the look.
/// </summary>
public static class KitchenEnvironments
{
    /// <summary>
    /// LevelCatalogue.Build puts a row's Environment text behind this prefix, so that text has to
    /// equal the KitchenLevel name PathOf uses, such as Kitchen1.
    /// </summary>
    public const string ResourceFolder = "Environments/";
    /// <summary>
    /// Kitchens are numbered from 1 up to and including this, and KitchenPictures.Register loops
    /// over the same range. A new kitchen also needs its KitchenLevel value; without one the path
    /// would end in the bare number, as in Environments/8.
    /// </summary>
    public const int KitchenCount = 7;

    /// <summary>
    /// The box the camera rig is kept in. From its far end (z = -8) the view's top edge is near the far wall,
    /// so with the chef at that wall the floor still fills the view instead of wall and the dark beyond it.
    /// </summary>
    public static readonly Vector3 CameraBoundsCentre = new(0f, 16f, -13f);
    /// <summary>
    /// Around the centre this gives x from -2 to 2, y from -4 to 36 and z from -18 to -8, so a
    /// change of depth also moves the far end.
    /// </summary>
    public static readonly Vector3 CameraBoundsSize = new(4f, 40f, 10f);

    /// <summary>Tag of every shape that blocks a construction's placement.</summary>
    public const string ObstacleTag = "Object";

    /// <summary>Walls and furniture sit on this layer, so they block the chef's line of fire.</summary>
    public const int ObstacleLayer = 8;
    public const string ObstacleLayerName = "Obstacle";

    /// <summary>The floor slab alone: the placement's pointer ray looks for it and sees neither enemies nor the chef.</summary>
    public const int FloorLayer = 10;
    public const string FloorLayerName = "Floor";

    public static string PathOf(KitchenLevel kitchen) => ResourceFolder + kitchen;

    public static void Register(EngineRuntime runtime)
    {
        Layers.Define(ObstacleLayer, ObstacleLayerName);
        Layers.Define(FloorLayer, FloorLayerName);
        KitchenStyleFile? file = null;
        bool read = false;
        // Finds a kitchen's row by its number; the captured variables keep the file for all the
        // factories. The first matching row wins. With no file, no list or no match the result is
        // a style with default colours, no props and a title such as "Kitchen 3".
        KitchenStyle StyleOf(int kitchen)
        {
            if (!read)
            {
                // Kept apart from the null check on file, so a missing file is looked for and
                // reported once instead of once per kitchen.
                read = true;
                file = runtime.Resources.Load<KitchenStyleFile>(KitchenStyleFile.ResourcePath);
                if (file == null) Log.Error($"Kitchen styles \"{KitchenStyleFile.ResourcePath}\" are missing; kitchens use plain colours");
            }
            if (file?.Kitchens != null)
                foreach (var s in file.Kitchens)
                    if (s.Kitchen == kitchen) return s;
            return new KitchenStyle { Kitchen = kitchen, Title = "Kitchen " + kitchen.ToString(CultureInfo.InvariantCulture) };
        }

        for (int k = 1; k <= KitchenCount; k++)
        {
            // A fresh variable in each turn of the loop: a factory run after the loop would see a
            // captured k as 8, whichever kitchen it was registered for.
            var kitchen = (KitchenLevel)k;
            runtime.Resources.RegisterFactory(PathOf(kitchen), () =>
            {
                var style = StyleOf((int)kitchen);
                // Moved into the build delegate, this would give each instance materials of its
                // own.
                var palette = new Palette(style);
                return new Template(kitchen + " environment", () => Build(kitchen, style, palette));
            });
        }
    }

    /// <summary>Materials of one kitchen, shared by every instance of its template.</summary>
    private sealed class Palette
    {
        public readonly Material Floor, Wall, Trim, Counter, CounterTop, Accent, Metal, Light, Glass, Leaf, Marker, Outside;

        public Palette(KitchenStyle s)
        {
            // Six repeats across the 12 wide floor and twelve along its 24 length make one repeat
            // cover 2 by 2 units, so the tiles are not stretched; a new floor size needs a
            // matching change here.
            Floor = new Material("Floor", Parse(s.Floor), s.FloorTexture) { TextureScale = new Vector2(6f, 12f) };
            Wall = new Material("Wall", Parse(s.Wall));
            Trim = new Material("Trim", Parse(s.Trim));
            Counter = new Material("Counter", Parse(s.Counter));
            CounterTop = new Material("CounterTop", Parse(s.CounterTop));
            Accent = new Material("Accent", Parse(s.Accent));
            Metal = new Material("Metal", Parse(s.Metal));
            // Each channel moves 55 percent of the way to white: 0.4 becomes 0.4 + 0.6 * 0.55 =
            // 0.73.
            Light = new Material("Appliance", Color.Lerp(Parse(s.CounterTop), Color.White, 0.55f));
            Glass = new Material("Jar", Color.Lerp(Parse(s.Accent), Color.White, 0.4f));
            Leaf = new Material("Leaf", new Color(0.27f, 0.58f, 0.25f));
            Marker = new Material("SpawnMarker", Parse(s.Accent).WithAlpha(0.35f));
            Outside = new Material("Outside", Color.Lerp(Parse(s.Wall), Color.Black, 0.6f));
        }

        /// <summary>
        /// Text that cannot be read as a colour turns grey without a log line, so a mistyped colour
        /// shows only in the look.
        /// </summary>
        private static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
    }

    /// <summary>
    /// Lays the room out around the root's origin, with the floor from x -6 to 6 and z -12 to 12.
    /// Walls and markers are derived from w and l, but props use coordinates from the style file
    /// and the camera bounds use constants, so a new floor size does not move those.
    /// </summary>
    private static GameObject Build(KitchenLevel kitchen, KitchenStyle style, Palette p)
    {
        const float w = KitchenEnvironment.FloorWidth, l = KitchenEnvironment.FloorLength;
        const float wallHeight = 2.6f, wallThick = 0.5f, gateHalfWidth = 2f;

        var root = new GameObject(kitchen + " environment");
        var env = root.AddComponent<KitchenEnvironment>();
        env.Kitchen = kitchen;
        env.Title = style.Title;
        var t = root.Transform;

        var floor = Part(t, "Floor", PrimitiveMesh.Plane, new Vector3(0f, 0f, 0f), new Vector3(w / 10f, 1f, l / 10f), p.Floor);
        // A thin slab under the plane, so rays from the camera find the floor.
        var slab = floor.AddComponent<BoxCollider>();
        // Local sizes, multiplied by the plane's scale of 1.2 and 2.4: 10 by 10 becomes 12 by 24.
        // The centre lies half the thickness below zero, which puts the slab's top level with the
        // plane at y = 0.
        slab.Size = new Vector3(10f, 0.1f, 10f);
        slab.Center = new Vector3(0f, -0.05f, 0f);
        floor.Layer = FloorLayer;
        // The enemies' walkable floor: the plane's 10 x 10, scaled with it; furniture and walls are carved out.
        floor.AddComponent<NavFloorSource>();
        env.Floor = floor.Transform;
        // The ground around the room, a shade of its walls, so the camera never looks past the kitchen into nothing.
        Part(t, "Outside", PrimitiveMesh.Plane, new Vector3(0f, -0.05f, -6f), new Vector3(6f, 1f, 6f), p.Outside);

        // Side and far walls; the near wall is low and open in the middle for the gate.
        Solid(Part(t, "WallLeft", PrimitiveMesh.Cube, new Vector3(-(w + wallThick) / 2f, wallHeight / 2f, 0f), new Vector3(wallThick, wallHeight, l + 2 * wallThick), p.Wall));
        // x = (12 + 0.5) / 2 = 6.25 puts the inner face on the floor's edge at 6; the length of 25
        // closes the corners with the far and near walls.
        Solid(Part(t, "WallRight", PrimitiveMesh.Cube, new Vector3((w + wallThick) / 2f, wallHeight / 2f, 0f), new Vector3(wallThick, wallHeight, l + 2 * wallThick), p.Wall));
        Solid(Part(t, "WallFar", PrimitiveMesh.Cube, new Vector3(0f, wallHeight / 2f, (l + wallThick) / 2f), new Vector3(w + 2 * wallThick, wallHeight, wallThick), p.Wall));
        // Each half runs from the gate opening to the side wall's outer face: 6 - 2 + 0.5 = 4.5
        // long with its middle at 2 + 2.25 = 4.25. It spans x 2 to 6.5, which leaves an opening 4
        // wide.
        float segment = w / 2f - gateHalfWidth + wallThick;
        float segmentX = gateHalfWidth + segment / 2f;
        Solid(Part(t, "WallNearLeft", PrimitiveMesh.Cube, new Vector3(-segmentX, 0.6f, -(l + wallThick) / 2f), new Vector3(segment, 1.2f, wallThick), p.Wall));
        Solid(Part(t, "WallNearRight", PrimitiveMesh.Cube, new Vector3(segmentX, 0.6f, -(l + wallThick) / 2f), new Vector3(segment, 1.2f, wallThick), p.Wall));
        // Skirting in the kitchen's trim colour.
        Part(t, "SkirtingLeft", PrimitiveMesh.Cube, new Vector3(-w / 2f + 0.03f, 0.12f, 0f), new Vector3(0.06f, 0.24f, l), p.Trim);
        Part(t, "SkirtingRight", PrimitiveMesh.Cube, new Vector3(w / 2f - 0.03f, 0.12f, 0f), new Vector3(0.06f, 0.24f, l), p.Trim);
        Part(t, "SkirtingFar", PrimitiveMesh.Cube, new Vector3(0f, 0.12f, l / 2f - 0.03f), new Vector3(w, 0.24f, 0.06f), p.Trim);

        // A style without a prop list gives a room with no furniture.
        if (style.Props != null)
            foreach (var prop in style.Props) BuildProp(t, prop, p);

        var spawn = new GameObject(KitchenEnvironment.SpawnAreaName);
        spawn.Transform.SetParent(t, false);
        // z = 12 - 1.5 = 10.5. The half turn below points local +z at the gate, and the marker is
        // placed in that turned frame.
        spawn.Transform.LocalPosition = new Vector3(0f, 0f, l / 2f - 1.5f);
        spawn.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        Part(spawn.Transform, "SpawnMarker", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(4f, 0.02f, 1.6f), p.Marker);
        env.SpawnArea = spawn.Transform;

        var gate = new GameObject(KitchenEnvironment.GatePlaceName);
        gate.Transform.SetParent(t, false);
        // z = -11.5, just inside the near wall. The threshold's local -0.5 brings it to -12, so it
        // covers z -12.5 to -11.5 and fills the opening's full width.
        gate.Transform.LocalPosition = new Vector3(0f, 0f, -l / 2f + 0.5f);
        Part(gate.Transform, "Threshold", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, -0.5f), new Vector3(2 * gateHalfWidth, 0.02f, 1f), p.Trim);
        env.GatePlace = gate.Transform;

        var routeEnd = new GameObject(KitchenEnvironment.RouteEndName) { Tag = KitchenEnvironment.RouteEndTag };
        routeEnd.Transform.SetParent(t, false);
        // z = -11, half a unit further into the room than the gate place, so the route ends on the
        // floor short of the near wall.
        routeEnd.Transform.LocalPosition = new Vector3(0f, 0f, -l / 2f + 1f);
        env.RouteEndPoint = routeEnd.Transform;

        // Where the follow camera may go: a narrow band behind the player, out of the way of rays and contacts.
        var confiner = new GameObject("CameraBounds") { Tag = KitchenEnvironment.ConfinerTag, Layer = Layers.IgnoreRaycast };
        confiner.Transform.SetParent(t, false);
        confiner.Transform.LocalPosition = CameraBoundsCentre;
        var bounds = confiner.AddComponent<BoxCollider>();
        bounds.IsTrigger = true;
        bounds.Size = CameraBoundsSize;
        env.Confiner = confiner.Transform;

        return root;
    }

    /// <summary>
    /// Places one piece of furniture from its row in the style file. The root carries the position,
    /// the turn and the blocking box; the parts are laid out in its turned frame. A new kind needs
    /// a case here and an entry in Footprint, spelled the same letter for letter.
    /// </summary>
    private static void BuildProp(Transform parent, KitchenProp prop, Palette p)
    {
        var root = new GameObject(prop.Kind);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(prop.X, 0f, prop.Z);
        root.Transform.LocalRotation = VectorMath.Euler(0f, prop.RotY, 0f);
        var t = root.Transform;
        // The box goes on the unscaled root, so its size is in room units and it turns with RotY.
        // A shelf gets none, so it neither blocks placement nor carves the floor.
        if (Footprint(prop.Kind, out var size)) Solid(root, size);
        // Local frame: the front faces +z, the back stands against the wall at z = -0.6.
        switch (prop.Kind)
        {
            case "Counter":
                Cabinet(t, p, 1.8f);
                Part(t, "Drawer", PrimitiveMesh.Cube, new Vector3(0f, 0.72f, 0.61f), new Vector3(1.5f, 0.04f, 0.02f), p.Trim);
                break;
            case "Stove":
                Part(t, "Body", PrimitiveMesh.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 1.2f), p.Accent);
                Part(t, "Hob", PrimitiveMesh.Cube, new Vector3(0f, 0.93f, 0f), new Vector3(1.9f, 0.06f, 1.3f), p.Metal);
                // The parity of i picks the side and i < 2 the row: 0 is at x -0.45, z -0.25; 1 at
                // 0.45, -0.25; 2 at -0.45, 0.25; 3 at 0.45, 0.25.
                for (int i = 0; i < 4; i++)
                    Part(t, "Burner", PrimitiveMesh.Cylinder, new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0.97f, i < 2 ? -0.25f : 0.25f), new Vector3(0.4f, 0.015f, 0.4f), p.Light);
                Part(t, "OvenDoor", PrimitiveMesh.Cube, new Vector3(0f, 0.42f, 0.61f), new Vector3(1.3f, 0.55f, 0.02f), p.Metal);
                Part(t, "OvenHandle", PrimitiveMesh.Cube, new Vector3(0f, 0.76f, 0.65f), new Vector3(1.1f, 0.05f, 0.05f), p.Light);
                break;
            case "Fridge":
                Part(t, "Body", PrimitiveMesh.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 2.2f, 1.1f), p.Light);
                Part(t, "Seam", PrimitiveMesh.Cube, new Vector3(0f, 1.45f, 0.56f), new Vector3(1.2f, 0.03f, 0.02f), p.Metal);
                Part(t, "Handle", PrimitiveMesh.Cylinder, new Vector3(0.45f, 1.15f, 0.62f), new Vector3(0.06f, 0.25f, 0.06f), p.Metal);
                Part(t, "Handle", PrimitiveMesh.Cylinder, new Vector3(0.45f, 1.8f, 0.62f), new Vector3(0.06f, 0.2f, 0.06f), p.Metal);
                break;
            case "Cupboard":
                Cabinet(t, p, 1.8f);
                // Spans y 1.6 to 2.5, and 2.5 is the height of the cupboard's footprint, so the
                // gap above the worktop blocks as well.
                Part(t, "WallCabinet", PrimitiveMesh.Cube, new Vector3(0f, 2.05f, -0.3f), new Vector3(1.8f, 0.9f, 0.6f), p.Counter);
                Part(t, "Knob", PrimitiveMesh.Sphere, new Vector3(-0.2f, 1.75f, 0.02f), new Vector3(0.08f, 0.08f, 0.08f), p.Accent);
                Part(t, "Knob", PrimitiveMesh.Sphere, new Vector3(0.2f, 1.75f, 0.02f), new Vector3(0.08f, 0.08f, 0.08f), p.Accent);
                break;
            case "Sink":
                Cabinet(t, p, 1.8f);
                Part(t, "Basin", PrimitiveMesh.Cube, new Vector3(0f, 0.95f, 0.05f), new Vector3(0.9f, 0.04f, 0.7f), p.Metal);
                Part(t, "Tap", PrimitiveMesh.Cylinder, new Vector3(0f, 1.15f, -0.4f), new Vector3(0.06f, 0.2f, 0.06f), p.Light);
                Part(t, "Spout", PrimitiveMesh.Cube, new Vector3(0f, 1.33f, -0.28f), new Vector3(0.06f, 0.06f, 0.3f), p.Light);
                break;
            case "Shelf":
                for (int i = 0; i < 2; i++)
                {
                    // Boards lie at 1.4 and 1.95. A jar's centre is 0.17 higher, half the board's
                    // thickness (0.03) plus 0.14, so the jar stands on the board. The sum i + j
                    // swaps the two jar colours between the boards.
                    float y = 1.4f + i * 0.55f;
                    Part(t, "Board", PrimitiveMesh.Cube, new Vector3(0f, y, -0.4f), new Vector3(2.2f, 0.06f, 0.4f), p.Counter);
                    for (int j = 0; j < 4; j++)
                        Part(t, "Jar", PrimitiveMesh.Cylinder, new Vector3(-0.8f + j * 0.53f, y + 0.17f, -0.4f), new Vector3(0.22f, 0.14f, 0.22f), (i + j) % 2 == 0 ? p.Glass : p.Accent);
                }
                break;
            case "Barrel":
                // A cylinder's y scale counts as half its height here: 0.5 around a centre of 0.5
                // stands from 0 to 1, where the lid lies.
                Part(t, "Staves", PrimitiveMesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 0.5f, 0.9f), p.Counter);
                Part(t, "Hoop", PrimitiveMesh.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.94f, 0.03f, 0.94f), p.Metal);
                Part(t, "Hoop", PrimitiveMesh.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.94f, 0.03f, 0.94f), p.Metal);
                Part(t, "Lid", PrimitiveMesh.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 0.01f, 0.8f), p.CounterTop);
                break;
            case "Table":
                // Spans y 0.72 to 0.80; the legs, 0.72 tall around 0.36, end at its underside.
                Part(t, "Top", PrimitiveMesh.Cube, new Vector3(0f, 0.76f, 0f), new Vector3(1.4f, 0.08f, 1.4f), p.CounterTop);
                for (int i = 0; i < 4; i++)
                    Part(t, "Leg", PrimitiveMesh.Cube, new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0.36f, i < 2 ? -0.6f : 0.6f), new Vector3(0.08f, 0.72f, 0.08f), p.Counter);
                Part(t, "Bowl", PrimitiveMesh.Sphere, new Vector3(0f, 0.86f, 0f), new Vector3(0.45f, 0.18f, 0.45f), p.Accent);
                break;
            case "Plant":
                Part(t, "Pot", PrimitiveMesh.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.3f, 0.6f), p.Accent);
                Part(t, "Leaves", PrimitiveMesh.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.95f, 0.9f, 0.95f), p.Leaf);
                break;
            default:
                // An unknown kind still takes its place and blocks, through Footprint's default
                // box, so a wrong name in the style file costs the look and not the level.
                Log.Warning($"Kitchen prop '{prop.Kind}' is unknown; a plain box stands in");
                Cabinet(t, p, 1f);
                break;
        }
    }

    /// <summary>The floor box a prop stands in; wall shelves have none.</summary>
    private static bool Footprint(string kind, out Vector3 size)
    {
        // These sizes are written by hand to follow the parts in BuildProp, so change both
        // together. Zero marks a kind that does not block.
        size = kind switch
        {
            "Counter" or "Stove" or "Sink" => new Vector3(1.9f, 1f, 1.3f),
            "Cupboard" => new Vector3(1.9f, 2.5f, 1.3f),
            "Fridge" => new Vector3(1.3f, 2.2f, 1.1f),
            "Barrel" => new Vector3(0.95f, 1f, 0.95f),
            "Table" => new Vector3(1.4f, 0.8f, 1.4f),
            "Plant" => new Vector3(0.9f, 1.4f, 0.9f),
            "Shelf" => Vector3.Zero,
            _ => new Vector3(1f, 1f, 1.2f),
        };
        return size != Vector3.Zero;
    }

    /// <summary>A unit cube's own box, scaled with the part.</summary>
    private static void Solid(GameObject part) => Solid(part, Vector3.One, Vector3.Zero);

    /// <summary>
    /// A centre at half the height rests the box on the floor: a fridge 2.2 high gets its centre at
    /// 1.1.
    /// </summary>
    private static void Solid(GameObject prop, Vector3 size) => Solid(prop, size, new Vector3(0f, size.Y / 2f, 0f));

    /// <summary>
    /// The collider and the navigation obstacle get the same size and centre, so what stops a ray
    /// or a placement is also what enemies have to walk round. Call it once per object, as each
    /// call adds both components.
    /// </summary>
    private static void Solid(GameObject go, Vector3 size, Vector3 center)
    {
        go.Tag = ObstacleTag;
        go.Layer = ObstacleLayer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        obstacle.Center = center;
    }

    /// <summary>
    /// Base shared by counters, cupboards, sinks and unknown kinds. The top is 0.1 wider than the
    /// body, so a width of 1.8 gives the 1.9 used in Footprint.
    /// </summary>
    private static void Cabinet(Transform t, Palette p, float width)
    {
        Part(t, "Body", PrimitiveMesh.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(width, 0.9f, 1.2f), p.Counter);
        Part(t, "Top", PrimitiveMesh.Cube, new Vector3(0f, 0.93f, 0.02f), new Vector3(width + 0.1f, 0.06f, 1.26f), p.CounterTop);
        Part(t, "DoorGap", PrimitiveMesh.Cube, new Vector3(0f, 0.38f, 0.605f), new Vector3(0.03f, 0.6f, 0.02f), p.Trim);
    }

    /// <summary>
    /// Position and scale are in the parent's frame. No tag or layer is set here, so a part that
    /// has to block must also go through Solid.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Material material)
        => Primitive.Create(name, mesh, material, parent, localPosition, localScale);
}
