/*
 * Builds scenes from code alone, each with its own main camera. Register hands BuildKitchen and
 * BuildRenderCheck to the scene registry by name, while BuildCrowd needs a count and has to be
 * called directly. BuildRenderCheck takes its positions and main colours from Check, and
 * BuildKitchen gets its moving figures from Vegetable and WalkController. KitchenWalker moves both
 * the vegetables and the crowd: its Start looks up the Animator and the first child, so both must
 * be in place by then, and its Update poses that child or, without one, the object itself.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend.World;

/// <summary>
/// Scenes made only of engine pieces, to see and check the world drawing: a small kitchen with walking
/// vegetables, a fixed layout for the screenshot check, and a crowd of primitives for the drawing benchmark.
/// </summary>
public static class WorldScenes
{
    public const string Kitchen = "EngineKitchen";
    public const string RenderCheck = "RenderCheck";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Kitchen, BuildKitchen);
        runtime.Scenes.Register(RenderCheck, BuildRenderCheck);
    }

    // ---- screenshot check ----

    /// <summary>Where the check scene puts things; a test builds the same scene headless to know where to look.</summary>
    public static class Check
    {
        public static readonly Color Sky = new(0.10f, 0.12f, 0.30f);
        public static readonly Vector3 RedCube = new(1.8f, 0f, 10f);
        public static readonly Vector3 BlueCube = new(-1.8f, 0f, 10f);
        /// <summary>
        /// Seen from the origin, the cube's front face spans heights 1.85 / 11.25 = 0.16 to 3.35 /
        /// 11.25 = 0.30, and the pane's centre is at 2.6 / 9 = 0.29. The middle of the pane
        /// therefore lies over the cube, close to its top edge; moving either one can break that.
        /// </summary>
        public static readonly Vector3 WhiteCube = new(0f, 2.6f, 12f);
        /// <summary>A half-transparent green pane in front of the white cube, wider than it.</summary>
        public static readonly Vector3 GreenPane = new(0f, 2.6f, 9f);
        public static readonly Color PaneColor = new(0f, 1f, 0f, 0.5f);
        public static readonly Vector3 Sparks = new(0f, -2.8f, 10f);
        public static readonly Color SparkColor = new(1f, 0f, 1f);
        public static readonly Vector3 Label = new(0f, 4.5f, 10f);
    }

    /// <summary>Camera at the origin looking along +Z: +X must show on the right, +Y at the top.</summary>
    public static void BuildRenderCheck()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // At depth 10 a vertical view of 60 degrees reaches 10 * tan 30 = 5.8 units up and down,
        // and 3.2 to each side in a 1080 x 1920 image. The label at y = 4.5 and the cubes at x =
        // 1.8 and -1.8 fit inside that.
        cam.FieldOfView = 60f;
        cam.ClearColor = Check.Sky;

        Primitive.Create("Red", PrimitiveMesh.Cube, new Material(Color.Red), localPosition: Check.RedCube, localScale: new Vector3(1.2f));
        Primitive.Create("Blue", PrimitiveMesh.Cube, new Material(Color.Blue), localPosition: Check.BlueCube, localScale: new Vector3(1.2f));
        Primitive.Create("White", PrimitiveMesh.Cube, new Material(Color.White), localPosition: Check.WhiteCube, localScale: new Vector3(1.5f));
        // Wider than the cube behind it, so the pane shows over both the cube and the sky.
        Primitive.Create("Pane", PrimitiveMesh.Quad, new Material(Check.PaneColor), localPosition: Check.GreenPane, localScale: new Vector3(3f, 1f, 1f));

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = Check.Sparks;
        // One burst of a single particle, with no start speed and a lifetime of 1000, leaves a
        // still magenta square at a known place for the whole check.
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.StartSize = 1.2f;
        ps.StartLifetime = 1000f;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        ps.StartColor = Check.SparkColor;

        var label = new GameObject("Label");
        label.Transform.Position = Check.Label;
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "+X RIGHT";
        text.Size = 0.6f;
        text.Color = Color.Yellow;
    }

    // ---- a kitchen to look at ----

    /// <summary>The portrait kitchen: tiled floor, counters, a gate at the near end, vegetables walking to it, a chef.</summary>
    public static void BuildKitchen()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.ClearColor = new Color(0.16f, 0.13f, 0.12f);
        // Looking down at 58 degrees from a height of 17, the middle of the view meets the floor
        // 17 / tan 58 = 10.6 units ahead, near z = -1.9. BuildCrowd repeats these camera values.
        camGo.Transform.Position = new Vector3(0f, 17f, -12.5f);
        camGo.Transform.EulerAngles = new Vector3(58f, 0f, 0f);

        // The 7 x 13 texture repeats keep the proportion of the 0.7 x 1.3 floor scale; change one
        // with the other or the tiles stretch.
        var floor = new Material("Floor", new Color(0.93f, 0.9f, 0.84f), TextureLibrary.Tiles) { TextureScale = new Vector2(7f, 13f) };
        Primitive.Create("Floor", PrimitiveMesh.Plane, floor, localPosition: new Vector3(0f, 0f, 1f), localScale: new Vector3(0.7f, 1f, 1.3f));

        var wall = new Material("Wall", new Color(0.62f, 0.74f, 0.78f), TextureLibrary.Stripes) { TextureScale = new Vector2(6f, 1f) };
        var counter = new Material("Counter", new Color(0.55f, 0.38f, 0.26f), TextureLibrary.Planks);
        var top = new Material("Worktop", new Color(0.86f, 0.86f, 0.88f));
        Primitive.Create("Back wall", PrimitiveMesh.Cube, wall, localPosition: new Vector3(0f, 1.5f, 7.7f), localScale: new Vector3(7.4f, 3f, 0.4f));
        // Runs for -1 and 1 only, so one body builds both the left and the right side.
        for (int side = -1; side <= 1; side += 2)
        {
            var c = Primitive.Create("Counter", PrimitiveMesh.Cube, counter, localPosition: new Vector3(side * 3.35f, 0.5f, 2f), localScale: new Vector3(0.7f, 1f, 10f));
            // As a child, the worktop takes on the counter's scale of 0.7 x 1 x 10: its local 1.1
            // x 0.1 x 1.02 becomes 0.77 x 0.1 x 10.2, a small overhang. Its centre is at 0.5 +
            // 0.55 = 1.05, so it rests on the counter's top at 1.
            Primitive.Create("Worktop", PrimitiveMesh.Cube, top, c.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 0.1f, 1.02f));
        }

        // A pot on the stove with steam.
        var pot = Primitive.Create("Pot", PrimitiveMesh.Cylinder, new Color(0.35f, 0.36f, 0.4f), localPosition: new Vector3(3.3f, 1.45f, 5f), localScale: new Vector3(0.8f, 0.3f, 0.8f));
        var steam = new GameObject("Steam");
        steam.Transform.SetParent(pot.Transform, false);
        // In the pot's scaled space: 1.2 * 0.3 = 0.36 above the pot's centre, which is a world
        // height of 1.81.
        steam.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var ps = steam.AddComponent<ParticleSystem>();
        ps.Loop = true;
        // With lifetimes of 1.2 to 1.8 seconds, 14 puffs a second keep about 17 to 25 alive. Each
        // grows to 2.2 times its size while fading to nothing, so none vanishes abruptly.
        ps.RateOverTime = 14f;
        ps.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.StartSpeed = new MinMax(0.6f, 1f);
        ps.StartSize = new MinMax(0.18f, 0.3f);
        ps.EndSizeMultiplier = 2.2f;
        ps.EndAlphaMultiplier = 0f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.55f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.ConeAngle = 12f;

        // The gate at the near end.
        var gateWood = new Material("Gate", new Color(0.5f, 0.3f, 0.17f), TextureLibrary.Planks) { TextureScale = new Vector2(2f, 1f) };
        for (int side = -1; side <= 1; side += 2)
            Primitive.Create("Gate post", PrimitiveMesh.Cube, gateWood, localPosition: new Vector3(side * 1.3f, 0.9f, -5.2f), localScale: new Vector3(0.35f, 1.8f, 0.35f));
        // The beam spans heights 1.75 to 2.05, so it overlaps the 1.8 high posts slightly, and its
        // width of 3 covers their outer edges at 1.475 on each side.
        Primitive.Create("Gate beam", PrimitiveMesh.Cube, gateWood, localPosition: new Vector3(0f, 1.9f, -5.2f), localScale: new Vector3(3f, 0.3f, 0.4f));
        var sign = new GameObject("Gate sign");
        sign.Transform.Position = new Vector3(0f, 2.6f, -5.2f);
        var label = sign.AddComponent<TextMesh3D>();
        label.Text = "KitchenSiege";
        label.Size = 0.5f;
        label.Color = new Color(1f, 0.83f, 0.35f);

        // The chef, standing by the gate.
        var chef = new GameObject("Chef");
        // The parts below are placed relative to this point between his feet, so moving him takes
        // the range ring along. The ring sits 0.02 up so that it does not compete with the floor
        // for depth.
        chef.Transform.Position = new Vector3(-1.6f, 0f, -3.2f);
        var white = new Material("Chef", new Color(0.96f, 0.96f, 0.96f));
        Primitive.Create("Body", PrimitiveMesh.Capsule, white, chef.Transform, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.55f, 0.7f));
        Primitive.Create("Head", PrimitiveMesh.Sphere, new Color(0.96f, 0.8f, 0.66f), chef.Transform, new Vector3(0f, 1.6f, 0f), new Vector3(0.5f));
        Primitive.Create("Hat", PrimitiveMesh.Cylinder, white, chef.Transform, new Vector3(0f, 2.05f, 0f), new Vector3(0.42f, 0.2f, 0.42f));
        // A translucent range ring under him.
        Primitive.Create("Range", PrimitiveMesh.Cylinder, new Color(0.3f, 0.8f, 1f, 0.25f), chef.Transform, new Vector3(0f, 0.02f, 0f), new Vector3(2.4f, 0.01f, 2.4f));

        // Vegetables walking down the middle lane.
        var walk = WalkController();
        for (int i = 0; i < 6; i++)
        {
            // The kinds repeat every three, the lanes alternate between x = -0.5 and 0.5, and z
            // runs 6.5, 4.6, 2.7, 0.8, -1.1, -3.0, all ahead of the point where KitchenWalker
            // wraps round.
            var veg = Vegetable((VegetableKind)(i % 3), new Vector3((i % 2 == 0 ? -0.5f : 0.5f), 0f, 6.5f - i * 1.9f));
            var anim = veg.AddComponent<Animator>();
            // The controller goes in before SetBool because IsMoving is one of its parameters.
            anim.RuntimeAnimatorController = walk;
            anim.SetBool("IsMoving", true);
            var walker = veg.AddComponent<KitchenWalker>();
            walker.Phase = i * 0.17f;
        }
    }

    /// <summary>
    /// The clips are given just a name, a length and a loop flag; the visible motion comes from
    /// KitchenWalker, which turns the animator's phase into a pose. The parameter name must match
    /// the one BuildKitchen sets.
    /// </summary>
    private static AnimatorController WalkController()
    {
        var c = new AnimatorController("Vegetable");
        c.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1.5f, loop: true));
        var walk = layer.AddState("Walk", new AnimationClip("Walk", 0.8f, loop: true));
        idle.AddTransition(walk).When("IsMoving");
        walk.AddTransition(idle).WhenNot("IsMoving");
        return c;
    }

    /// <summary>
    /// BuildKitchen casts i % 3 to this type, so the order decides who walks where, and a new kind
    /// needs that 3 changed as well as its own cases in Vegetable, where the default is the
    /// watermelon.
    /// </summary>
    private enum VegetableKind { Carrot, Potato, Watermelon }

    private static GameObject Vegetable(VegetableKind kind, Vector3 at)
    {
        var root = new GameObject(kind switch { VegetableKind.Carrot => "Carrot", VegetableKind.Potato => "Potato", _ => "Watermelon" });
        root.Transform.Position = at;
        // KitchenWalker moves the root along the floor and poses this first child, so bobbing and
        // tilting never disturb the path. Other children of the root must come after it.
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var leaf = new Material("Leaf", new Color(0.3f, 0.66f, 0.22f));
        switch (kind)
        {
            case VegetableKind.Carrot:
                // Tip down: a cone turned over, three leaves on top.
                Primitive.Create("Root", PrimitiveMesh.Cone, new Color(0.95f, 0.5f, 0.12f), model.Transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 1.2f, 0.5f), VectorMath.Euler(180f, 0f, 0f));
                // Turns of 0, 120 and 240 degrees with the same 22 degree tilt spread the leaves
                // evenly.
                for (int l = 0; l < 3; l++)
                    Primitive.Create("Leaf", PrimitiveMesh.Cone, leaf, model.Transform, new Vector3(0f, 1.45f, 0f), new Vector3(0.14f, 0.5f, 0.14f), VectorMath.Euler(0f, l * 120f, 22f));
                break;
            case VegetableKind.Potato:
                Primitive.Create("Tuber", PrimitiveMesh.Sphere, new Color(0.72f, 0.55f, 0.33f), model.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.75f, 0.6f, 0.9f));
                break;
            default:
                Primitive.Create("Rind", PrimitiveMesh.Sphere, new Color(0.2f, 0.55f, 0.25f), model.Transform, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1f, 1.2f));
                break;
        }
        // Eyes on the face, which looks the way the vegetable walks (-Z).
        var face = kind switch { VegetableKind.Carrot => new Vector3(0.09f, 1.0f, -0.18f), VegetableKind.Potato => new Vector3(0.13f, 0.5f, -0.4f), _ => new Vector3(0.16f, 0.75f, -0.52f) };
        var eye = new Material("Eye", new Color(0.1f, 0.08f, 0.08f));
        for (int e = -1; e <= 1; e += 2)
            Primitive.Create("Eye", PrimitiveMesh.Sphere, eye, model.Transform, new Vector3(e * face.X, face.Y, face.Z), new Vector3(0.1f));
        return root;
    }

    // ---- a crowd for the drawing benchmark ----

    /// <summary>
    /// <paramref name="count"/> primitives over the kitchen floor (a mix of all shapes, a quarter of them blended),
    /// a few particle fountains and labels, seen by the kitchen camera.
    /// </summary>
    public static void BuildCrowd(int count)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        camGo.Transform.Position = new Vector3(0f, 17f, -12.5f);
        camGo.Transform.EulerAngles = new Vector3(58f, 0f, 0f);
        var floor = new Material("Floor", new Color(0.93f, 0.9f, 0.84f), TextureLibrary.Tiles) { TextureScale = new Vector2(7f, 13f) };
        Primitive.Create("Floor", PrimitiveMesh.Plane, floor, localPosition: new Vector3(0f, 0f, 1f), localScale: new Vector3(0.7f, 1f, 1.3f));

        var shapes = new[] { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone, PrimitiveMesh.Capsule };
        // Eight hues, of which numbers 3 and 7 are see-through. Shapes repeat every 5 and
        // materials every 8, so 40 objects pass before a pairing comes back.
        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material(Color.FromHsv(i / 8f, 0.6f, 0.9f).WithAlpha(i % 4 == 3 ? 0.6f : 1f));
        // Side of the smallest square grid that holds everything: a count of 10 gives 4, so
        // columns stand at x = -2.25, -0.75, 0.75 and 2.25 and the last row stays empty. A count
        // of 0 gives 0, but then the loop that divides by it does not run.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = -3f + 6f * ((i % side) + 0.5f) / side;
            float z = -5f + 12f * ((i / side) + 0.5f) / side;
            var go = Primitive.Create("Crowd " + i, shapes[i % shapes.Length], materials[i % materials.Length],
                localPosition: new Vector3(x, 0.3f, z), localScale: new Vector3(0.3f));
            // These objects have no Animator and no child, so the walker moves them by game time
            // and this offset. Steps of 0.013 go through a full cycle in about 77 objects, which
            // keeps neighbours slightly out of step.
            go.AddComponent<KitchenWalker>().Phase = i * 0.013f;
        }
        for (int f = 0; f < 3; f++)
        {
            var fountain = new GameObject("Fountain");
            fountain.Transform.Position = new Vector3(-2f + 2f * f, 0.2f, 3f);
            var ps = fountain.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.RateOverTime = 30f;
            ps.StartSpeed = 3f;
            ps.GravityModifier = 0.6f;
            ps.StartColor = Color.FromHsv(f / 3f, 0.7f, 1f);
        }
    }
}

/// <summary>Walks its object towards the near end of the kitchen and back to the far end, bobbing with its animator.</summary>
public sealed class KitchenWalker : Behaviour
{
    private Animator? _animator;
    private Transform? _model;
    /// <summary>
    /// The lane's centre. Update sways around this value and not around the current X, so the
    /// offsets do not add up from frame to frame.
    /// </summary>
    private float _startX;

    /// <summary>
    /// World units per second; at 1.1 the 11 unit lap takes 10 seconds.
    /// </summary>
    public float Speed { get; set; } = 1.1f;
    /// <summary>
    /// Shift in cycles, used only when the object has no Animator; otherwise the animator's own
    /// phase counts.
    /// </summary>
    public float Phase { get; set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        // Null for a bare primitive, which makes Update bob the object itself.
        _model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _startX = Transform.Position.X;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        p.Z -= Speed * Time.DeltaTime;
        // Adding the lap length, not setting a fixed z, keeps the overshoot and so the spacing
        // between walkers: -4.65 becomes 6.35. One addition is enough as long as a frame's step is
        // shorter than 11 units.
        if (p.Z < -4.6f) p.Z += 11f;
        // Without an animator this gives 1.2 cycles a second, cut to the part below 1: at 2
        // seconds with a Phase of 0.17, 2.57 becomes 0.57.
        float phase = _animator != null ? _animator.Phase() : (Time.GameTime * 1.2f + Phase) % 1f;
        p.X = _startX + ProceduralPose.Sway(phase, 0.05f);
        // The pose is set afresh each frame from the phase, never added to the last one. Without a
        // model the object's own height is set around 0.3, the height BuildCrowd places it at.
        if (_model != null)
        {
            _model.LocalPosition = new Vector3(0f, ProceduralPose.Bob(phase, 0.18f), 0f);
            _model.LocalRotation = VectorMath.Euler(0f, 0f, ProceduralPose.Sway(phase, 8f));
        }
        else p.Y = 0.3f + ProceduralPose.Bob(phase, 0.12f);
        Transform.Position = p;
    }
}
