/*
 * Steps a headless host in frames of 0.05 s and checks how tweens change the colours of materials
 * and text labels. Each test starts a tween, advances the host, and reads the colour back from the
 * object or from renderers that share it.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Rendering;

public class MaterialTweenTests
{
    private readonly HeadlessHost _host = new();

    public MaterialTweenTests() => _host.FrameTime = 0.05f;

    [Fact]
    public void A_fade_of_a_shared_material_reaches_every_renderer_and_keeps_its_colour()
    {
        var grid = new Material("Grid", new Color(1, 1, 1, 0f));
        var a = Primitive.Create("a", PrimitiveMesh.Plane, grid).GetComponent<MeshRenderer>()!;
        var b = Primitive.Create("b", PrimitiveMesh.Plane, grid).GetComponent<MeshRenderer>()!;
        // SetUpdate(true) takes the tween off scaled time. At a scale of 0.001 the 0.3 s below
        // would count as 0.0003 s, far short of the fade's 0.2 s.
        grid.DoFade(0.06f, 0.2f).SetUpdate(true);
        _host.Runtime.Time.TimeScale = 0.001f; // a held card slows the game; the fade runs on real time
        _host.StepSeconds(0.3f);
        Assert.Equal(0.06f, a.SharedMaterial!.Color.A, 4);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(1f, grid.Color.R);
    }

    /// <summary>
    /// DoComplete returns how many tweens it finished and applies their end value, while DoKill
    /// leaves the colour where it had got to.
    /// </summary>
    [Fact]
    public void Completing_a_material_s_tweens_jumps_to_their_end()
    {
        var footprint = new Material(new Color(0, 1, 0, 0.3f));
        footprint.DoColor(new Color(1, 0, 0, 0.3f), 1f);
        _host.Step(2);
        Assert.True(footprint.Color.R is > 0f and < 1f);
        Assert.Equal(1, footprint.DoComplete());
        Assert.Equal(new Color(1, 0, 0, 0.3f), footprint.Color);
        footprint.DoColor(Color.Blue, 1f);
        _host.Step();
        footprint.DoKill();
        var stopped = footprint.Color;
        _host.Step(5);
        Assert.Equal(stopped, footprint.Color);
    }

    [Fact]
    public void A_label_fades_out_over_its_time()
    {
        var label = new GameObject("Text").AddComponent<TextMesh3D>();
        label.Text = "12.5";
        label.Color = new Color(1, 0.5f, 0, 1);
        label.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        _host.StepSeconds(0.25f);
        // Half of the linear 0.5 s fade has passed, so alpha is near 0.5.
        Assert.Equal(0.5f, label.Color.A, 1);
        Assert.Equal(0.5f, label.Color.G);
        _host.StepSeconds(0.3f);
        Assert.Equal(0f, label.Color.A);
    }
}
