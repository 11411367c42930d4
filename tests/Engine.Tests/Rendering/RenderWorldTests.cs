/*
 * Checks what RenderWorld collects for a camera: which renderers and labels are listed, in what
 * order, and with which transform and material. The constructor sets up a portrait screen and a
 * main camera in a headless host. Tests place objects with Put or Primitive.Create and read the
 * result through Collect, which needs no frame step. Nothing is drawn; the DrawList itself is
 * examined.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Rendering;

public class RenderWorldTests
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private RenderWorld World => _host.Runtime.GetModule<RenderWorld>();

    public RenderWorldTests()
    {
        _host.Runtime.ScreenInfo.Width = 540;
        _host.Runtime.ScreenInfo.Height = 960;
        // The camera keeps its default pose. The tests rely on it standing at the origin and
        // looking along +Z, so an object's Z is its depth.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
    }

    private static MeshRenderer Put(string name, Vector3 at, Material material, PrimitiveMesh mesh = PrimitiveMesh.Cube)
        => Primitive.Create(name, mesh, material, localPosition: at).GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Fills a new list on each call, so a test can collect before and after a change and compare.
    /// </summary>
    private DrawList Collect()
    {
        var list = new DrawList();
        World.Collect(_camera, list);
        return list;
    }

    [Fact]
    public void Opaque_meshes_come_front_to_back_and_blended_ones_back_to_front_after_them()
    {
        var solid = new Material(Color.Red);
        var glass = new Material(new Color(0, 0, 1, 0.5f));
        // Added in an order that matches neither expected result, so insertion order alone cannot
        // pass.
        Put("far", new Vector3(0, 0, 30), solid);
        Put("near", new Vector3(0, 0, 5), solid);
        Put("glass near", new Vector3(0, 0, 6), glass);
        Put("glass far", new Vector3(0, 0, 20), glass);
        var list = Collect();
        // Near first lets the depth test reject hidden opaque pixels; blended surfaces need what
        // lies behind them drawn first. The two kinds go into separate lists.
        Assert.Equal(new[] { 5f, 30f }, list.Opaque.Select(i => i.Depth).ToArray());
        Assert.Equal(new[] { 20f, 6f }, list.Blended.Select(i => i.Depth).ToArray());
        Assert.All(list.Blended, i => Assert.Same(glass, i.Material));
    }

    /// <summary>
    /// Each entry is a change that should hide a visible box; the text is only the failure message.
    /// In the parent case the box's own active flag stays on.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Hidden => new()
    {
        { "disabled renderer", r => r.Enabled = false },
        { "inactive object", r => r.GameObject.SetActive(false) },
        { "inactive parent", r => { var p = new GameObject("p"); r.Transform.SetParent(p.Transform); p.SetActive(false); } },
        { "behind the camera", r => r.Transform.Position = new Vector3(0, 0, -10) },
        { "far off to the side", r => r.Transform.Position = new Vector3(200, 0, 10) },
        { "beyond the far plane", r => r.Transform.Position = new Vector3(0, 0, 2000) },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void Renderers_that_are_off_or_out_of_view_are_not_drawn(string why, Action<MeshRenderer> hide)
    {
        var r = Put("box", new Vector3(0, 0, 10), new Material(Color.White));
        // Proves the box is visible to begin with, so the zero count after the change is due to
        // the change.
        Assert.Single(Collect().Opaque);
        hide(r);
        Assert.True(Collect().Opaque.Count == 0, why);
    }

    [Fact]
    public void A_destroyed_renderer_is_gone_after_the_frame()
    {
        var r = Put("box", new Vector3(0, 0, 10), new Material(Color.White));
        EngineObject.Destroy(r.GameObject);
        // Destruction completes during the step, so collecting straight after Destroy would be too
        // early.
        _host.Step();
        Assert.Empty(Collect().Opaque);
        // The world must also drop its own reference, not merely skip the renderer when
        // collecting.
        Assert.Empty(World.Renderers);
    }

    [Fact]
    public void A_part_of_a_model_is_drawn_with_its_parents_transform()
    {
        var root = new GameObject("Carrot");
        root.Transform.Position = new Vector3(2, 0, 10);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        Primitive.Create("Leaf", PrimitiveMesh.Cone, Color.Green, root.Transform, localPosition: new Vector3(0, 1, 0));
        var item = Assert.Single(Collect().Opaque);
        // The parent's scale applies to the child's offset: (2, 0, 10) + 2 × (0, 1, 0) = (2, 2,
        // 10). System.Numerics keeps the translation in the fourth row.
        Assert.Equal(new Vector3(2, 2, 10), new Vector3(item.World.M41, item.World.M42, item.World.M43));
        // The length of the first row is the scale along X, inherited from the parent.
        Assert.Equal(2f, new Vector3(item.World.M11, item.World.M12, item.World.M13).Length(), 4);
        Assert.Equal(PrimitiveMesh.Cone, item.Mesh);
    }

    [Fact]
    public void A_shared_material_changes_every_user_and_an_instance_only_its_own()
    {
        var shared = new Material("Veg", Color.Green);
        var a = Put("a", new Vector3(0, 0, 10), shared);
        var b = Put("b", new Vector3(1, 0, 10), shared);
        shared.Color = Color.Yellow;
        Assert.All(Collect().Opaque, i => Assert.Equal(Color.Yellow, i.Material.Color));

        // Reading Material is not passive: the first read gives this renderer its own copy and
        // puts it in place of the shared one, as the SharedMaterial check on a shows. Later reads
        // return that copy.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.Color = Color.Red;
        Assert.Equal(Color.Yellow, b.SharedMaterial!.Color);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);

        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material); // a new shared material means a new instance on the next read
    }

    [Fact]
    public void A_list_of_renderers_takes_one_material_at_once()
    {
        var ghost = new Material(new Color(0, 1, 0, 0.3f));
        var list = new List<MeshRenderer> { Put("a", new Vector3(0, 0, 8), new Material(Color.White)), Put("b", new Vector3(1, 0, 8), new Material(Color.White)) };
        // Both boxes start opaque, so finding them in the blended list shows that the new material
        // also decides how they are sorted.
        list.SetSharedMaterial(ghost);
        var drawn = Collect();
        Assert.Empty(drawn.Opaque);
        Assert.Equal(2, drawn.Blended.Count);
    }

    /// <summary>
    /// Auto blends as soon as alpha is below 1, so 0.99 is enough. An explicit mode wins over alpha
    /// in both directions.
    /// </summary>
    [Theory]
    [InlineData(RenderMode.Auto, 1f, false)]
    [InlineData(RenderMode.Auto, 0.99f, true)]
    [InlineData(RenderMode.Opaque, 0.5f, false)]
    [InlineData(RenderMode.Blended, 1f, true)]
    public void Blending_follows_the_render_mode_or_else_the_alpha(RenderMode mode, float alpha, bool blended)
        => Assert.Equal(blended, new Material(new Color(1, 1, 1, alpha)) { RenderMode = mode }.IsBlended);

    [Fact]
    public void A_renderer_without_material_draws_with_the_default_one()
    {
        // The null is deliberate: it leaves the renderer without a material.
        Put("box", new Vector3(0, 0, 10), null!);
        Assert.Same(World.DefaultMaterial, Assert.Single(Collect().Opaque).Material);
    }

    [Fact]
    public void Labels_in_front_of_the_camera_are_listed_farthest_first()
    {
        TextMesh3D Label(string text, Vector3 at)
        {
            var go = new GameObject(text);
            go.Transform.Position = at;
            var t = go.AddComponent<TextMesh3D>();
            t.Text = text;
            return t;
        }
        // Nearest first, the reverse of the expected order. The label behind the camera and the
        // one with empty text must both be left out.
        Label("near", new Vector3(0, 0, 3));
        Label("far", new Vector3(0, 0, 9));
        Label("behind", new Vector3(0, 0, -3));
        Label("", new Vector3(0, 0, 4));
        Assert.Equal(new[] { "far", "near" }, Collect().Texts.Select(t => t.Text).ToArray());
    }

    [Fact]
    public void Built_in_textures_are_made_on_demand_and_unknown_names_reported_once()
    {
        var lib = TextureLibrary.Current;
        var tiles = lib.Find(TextureLibrary.Tiles)!;
        // The second lookup returns the same object, so a built-in texture is made once and kept.
        Assert.Same(tiles, lib.Find("Tiles"));
        // Four bytes per pixel.
        Assert.Equal(tiles.Width * tiles.Height * 4, tiles.Pixels.Length);
        Assert.NotEqual(tiles.GetPixel(0, 0), tiles.GetPixel(20, 20)); // grout versus tile
        Assert.Null(lib.Find("Marble"));
        // Asked twice on purpose: the second miss must not log another warning.
        Assert.Null(lib.Find("Marble"));
        Assert.Single(_host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Marble"));
        // Registering after a failed lookup must still work, so a miss may not be remembered as
        // final.
        lib.Register(new TextureData("Marble", 1, 1, new byte[] { 1, 2, 3, 255 }));
        Assert.Equal(1, lib.Find("Marble")!.Width);
    }
}
