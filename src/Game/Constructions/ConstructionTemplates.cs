/*
 * Resource paths are tied here to templates whose build delegates share one Palette of materials.
 * The nested Frame assembles what the constructions have in common: its constructor makes the
 * root, collider, data and footprint, Part and Empty add children, Levels sets up the upgrade
 * parts, and Done hands back the root. Done has to come last, because it copies the renderer list
 * that Part fills. Zone is separate and adds trigger boxes that have no renderer.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The six construction templates, built from primitives about one cell wide so they read from the level camera.
/// Every template has the same frame: a root with <see cref="Construction"/> and its "Object" shape (on the ghost
/// layer until placed), a footprint quad shown only while dragging, and its body and weapon.
/// </summary>
public static partial class ConstructionTemplates
{
    public const string Folder = "Constructions/";
    public const string TrapPath = Folder + "Trap";
    public const string BladesPath = Folder + "Blades";
    public const string CrossbowPath = Folder + "Crossbow";
    public const string HammerPath = Folder + "Hammer";
    public const string ToasterPath = Folder + "Toaster";
    public const string MixerPath = Folder + "Mixer";

    /// <summary>
    /// Copied into each construction's data. Levels builds exactly three LevelChangers, so raising
    /// this also calls for another entry there.
    /// </summary>
    public const int MaxLevel = 3;

    /// <summary>
    /// A new construction needs its path constant, an entry here, an arm in PathOf and a factory in
    /// Register; nothing checks that the four agree.
    /// </summary>
    public static readonly string[] AllPaths = { TrapPath, BladesPath, CrossbowPath, HammerPath, ToasterPath, MixerPath };

    /// <summary>
    /// A type outside the six yields an empty string instead of an exception, so callers get no
    /// warning of an unmapped value.
    /// </summary>
    public static string PathOf(ConstructionType type) => type switch
    {
        ConstructionType.Construction_1_Trap => TrapPath,
        ConstructionType.Construction_2_Blades => BladesPath,
        ConstructionType.Construction_3_Crossbow => CrossbowPath,
        ConstructionType.Construction_4_Hammer => HammerPath,
        ConstructionType.Construction_5_Toaster => ToasterPath,
        ConstructionType.Construction_6_Mixer => MixerPath,
        _ => "",
    };

    public static void Register(EngineRuntime runtime)
    {
        // The palette is created when the first build delegate reads Value, and the same one then
        // serves all six templates. Registering alone therefore creates no materials.
        var palette = new Lazy<Palette>(() => new Palette());
        // Two steps are deferred: the outer lambda makes the Template, and the inner one builds
        // the object when the template asks for it.
        runtime.Resources.RegisterFactory(TrapPath, () => new Template("Trap", () => BuildTrap(palette.Value)));
        runtime.Resources.RegisterFactory(BladesPath, () => new Template("Blades", () => BuildBlades(palette.Value)));
        runtime.Resources.RegisterFactory(CrossbowPath, () => new Template("Crossbow", () => BuildCrossbow(palette.Value)));
        runtime.Resources.RegisterFactory(HammerPath, () => new Template("Hammer", () => BuildHammer(palette.Value)));
        runtime.Resources.RegisterFactory(ToasterPath, () => new Template("Toaster", () => BuildToaster(palette.Value)));
        runtime.Resources.RegisterFactory(MixerPath, () => new Template("Mixer", () => BuildMixer(palette.Value)));
    }

    /// <summary>Materials shared by every instance: the placed look of a renderer is its own material.</summary>
    internal sealed class Palette
    {
        public readonly Material Plate = new("TrapPlate", new Color(0.22f, 0.2f, 0.2f));
        public readonly Material Silver = new("Silver", new Color(0.82f, 0.84f, 0.88f));
        public readonly Material Steel = new("Steel", new Color(0.52f, 0.55f, 0.6f));
        public readonly Material DarkSteel = new("DarkSteel", new Color(0.3f, 0.32f, 0.36f));
        public readonly Material Chrome = new("Chrome", new Color(0.88f, 0.9f, 0.93f));
        public readonly Material Wood = new("Wood", new Color(0.58f, 0.38f, 0.22f));
        public readonly Material DarkWood = new("DarkWood", new Color(0.4f, 0.25f, 0.14f));
        public readonly Material Carrot = new("HammerBody", UiTheme.Carrot);
        public readonly Material Tomato = new("MixerBody", UiTheme.Tomato);
        public readonly Material Butter = new("Butter", UiTheme.Butter);
        public readonly Material Leaf = new("Leaf", UiTheme.Leaf);
        public readonly Material Cocoa = new("Cocoa", UiTheme.Cocoa);
        public readonly Material Toast = new("Toast", new Color(0.86f, 0.66f, 0.38f));
        public readonly Material Dough = new("Dough", new Color(0.97f, 0.91f, 0.76f));
        public readonly Material Bolt = new("Bolt", new Color(0.45f, 0.3f, 0.18f));
        /// <summary>
        /// Same colour as Tomato but a separate material, so the bolt's feathers can be recoloured
        /// without touching the mixer.
        /// </summary>
        public readonly Material Feather = new("Feather", UiTheme.Tomato);
        public readonly Material String = new("String", UiTheme.Cream);
        /// <summary>
        /// Unlike the materials, these start out null and can be reassigned, so code that reads
        /// them has to allow for null.
        /// </summary>
        public Template? BoltShot, ToastShot, BallShot;
    }

    /// <summary>The parts every template shares, and the list of renderers that take the ghost's look.</summary>
    internal sealed class Frame
    {
        public readonly GameObject Root;
        public readonly Construction Construction;
        /// <summary>
        /// Holds only renderers made through Part. Anything created another way, such as the
        /// footprint, stays out and does not take the ghost's look.
        /// </summary>
        public readonly List<MeshRenderer> Renderers = new();

        public Frame(string name, ConstructionType type, int damage, float detectionRadius, Vector3 box, bool carve)
        {
            Root = new GameObject(name) { Tag = Construction.ObjectTag, Layer = ConstructionLayers.Ghost };
            var shape = Root.AddComponent<BoxCollider>();
            shape.IsTrigger = true;
            // At 0.9 wide on a footprint of 1, shapes in neighbouring cells stay 0.1 apart and do
            // not overlap. Raising the centre by 0.5 makes the box span heights 0 to 1.
            shape.Size = new Vector3(0.9f, 1f, 0.9f);
            shape.Center = new Vector3(0f, 0.5f, 0f);
            // A carving obstacle cuts its area out of the navigation mesh, so agents path around
            // it. Without it the construction leaves the mesh whole and can be walked over. Its
            // box repeats the collider's numbers, so keep the two in step.
            if (carve)
            {
                var obstacle = Root.AddComponent<NavMeshObstacle>();
                obstacle.Center = new Vector3(0f, 0.5f, 0f);
                obstacle.Size = new Vector3(0.9f, 1f, 0.9f);
                obstacle.Carving = true;
            }

            Construction = Root.AddComponent<Construction>();
            Construction.ConstructionData = new ConstructionData
            {
                constructionType = type,
                level = 1,
                damage = damage,
                damageCoefficient = 1f,
                maxLevel = MaxLevel,
                detectionRadius = detectionRadius,
            };
            // A full size, not a half size, since Offset adds half of box.Y: a height of 0.8 puts
            // the centre at 0.5 and the box from 0.1 to 0.9.
            Construction.boxSize = box;
            // The box sits on the floor: it reaches from 0.1 above it, clear of the slab under the floor plane.
            Construction.Offset = new Vector3(0f, 0.1f + box.Y / 2f, 0f);
            Construction.layerMask = ConstructionLayers.BlockingMask;

            var points = new GameObject("ConstructionPoints");
            points.Transform.SetParent(Root.Transform, false);
            // Made anew for every frame, outside the shared Palette, so recolouring one
            // construction's footprint leaves the others alone. Blended mode is what lets the 0.3
            // alpha show the floor through it.
            var footprint = new Material("Footprint", new Color(0f, 1f, 0f, 0.3f)) { RenderMode = RenderMode.Blended };
            // The quad is turned 90 degrees about x to lie flat, and raised 0.02 so that it does
            // not flicker against the floor.
            Primitive.Create("Footprint", PrimitiveMesh.Quad, footprint, points.Transform,
                new Vector3(0f, 0.02f, 0f), new Vector3(1f, 1f, 1f), VectorMath.Euler(90f, 0f, 0f));
            Construction.ConstructionPoints = points;
            Construction.BuildingMaterial = footprint;
        }

        public Transform T => Root.Transform;

        /// <summary>
        /// Position, scale and angles are relative to the parent. Leaving out euler passes a null
        /// rotation on to Primitive.Create, which must supply a MeshRenderer, because the list
        /// entry is taken as non-null.
        /// </summary>
        public GameObject Part(Transform parent, string name, PrimitiveMesh mesh, Material material, Vector3 position,
            Vector3 scale, Vector3? euler = null)
        {
            var go = Primitive.Create(name, mesh, material, parent, position, scale,
                euler.HasValue ? VectorMath.Euler(euler.Value) : null);
            Renderers.Add(go.GetComponent<MeshRenderer>()!);
            return go;
        }

        /// <summary>
        /// Gives a bare pivot with nothing to draw, so Renderers is left untouched. The parent is
        /// set first so that position is read in the parent's space.
        /// </summary>
        public GameObject Empty(Transform parent, string name, Vector3 position)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
            return go;
        }

        /// <summary>Levels 2 and 3 each switch on their own extra part; level 1 shows the template as built.</summary>
        public void Levels(GameObject level2, GameObject level3)
        {
            level2.SetActive(false);
            level3.SetActive(false);
            // Each entry lists everything extra for its level, so level 3 names both parts and
            // does not depend on level 2 having been applied before it. Level 1 names none,
            // matching the two parts switched off above.
            Construction.LevelChangers = new List<LevelChanger>
            {
                new() { Level = 1 },
                new() { Level = 2, objForShowing = new List<GameObject> { level2 } },
                new() { Level = 3, objForShowing = new List<GameObject> { level2, level3 } },
            };
        }

        /// <summary>
        /// Call this after the last Part: ToArray takes a snapshot, and a renderer added later
        /// would be missing from the construction's MeshRenderers.
        /// </summary>
        public GameObject Done()
        {
            Construction.MeshRenderers = Renderers.ToArray();
            return Root;
        }
    }

    /// <summary>A trigger zone on a child object: the weapon's contact with enemies.</summary>
    internal static GameObject Zone(Transform parent, string name, Vector3 position, Vector3 size)
    {
        // The zone shares the root's ghost layer, which BlockingMask leaves out, so its reach does
        // not count as occupied floor when another construction is being placed. The box is
        // centred on position, so the caller must include any lift off the floor.
        var go = new GameObject(name) { Layer = ConstructionLayers.Ghost };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go;
    }
}
