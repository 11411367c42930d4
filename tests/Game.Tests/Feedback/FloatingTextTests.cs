/*
 * Tests the floating text effect as it is used from the pool: spawned from a template, given its
 * text, moved each frame and returned when its lifetime ends. The Text helper builds a template
 * with a lifetime of one second and a chosen fade, step and velocity. Frames last 0.1 s, so the
 * positions can be worked out by hand.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Feedback;

namespace KitchenSiege.Game.Tests.Feedback;

public class FloatingTextTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    /// <summary>
    /// The mesh starts with an alpha of 0.3, so a later reading of 1 proves that spawning reset it.
    /// </summary>
    private static Template Text(bool fading, Vector3 step, Vector3 velocity) => new("Floating", () =>
    {
        var go = new GameObject("Floating");
        go.AddComponent<TextMesh3D>().Color = new Color(1f, 0.5f, 0f, 0.3f);
        go.AddComponent<FloatingTextVFX>().Configure(fading, 1f, step, velocity);
        return go;
    });

    [Fact]
    public void A_text_taken_from_the_pool_starts_once_and_shows_its_text_from_the_first_frame()
    {
        var text = Pool.Spawn(Text(true, Vector3.Zero, Vector3.UnitY), Vector3.Zero, Quaternion.Identity).GetComponent<FloatingTextVFX>()!;
        text.Initialize("+1");
        Assert.Equal("+1", text.TextMesh!.Text);
        Assert.Equal(1f, text.TextMesh.Color.A);

        _host.Step(1);
        // The start did not run the spawn step again: one fade, one lifetime.
        Assert.Equal(1, Tweens.Kill(text.TextMesh));
        // By now 0.8 s have passed and the text must still be alive; the next 0.3 s make 1.1 s,
        // past its one second.
        _host.StepSeconds(0.7f);
        Assert.True(Pool.IsSpawned(text.GameObject));
        _host.StepSeconds(0.3f);
        Assert.False(Pool.IsSpawned(text.GameObject));
    }

    [Fact]
    public void It_drifts_after_its_target_by_half_the_distance_per_frame_and_keeps_full_alpha_without_fading()
    {
        var text = Pool.Spawn(Text(false, Vector3.Zero, new Vector3(0f, 2f, 0f)), Vector3.Zero, Quaternion.Identity).GetComponent<FloatingTextVFX>()!;

        _host.Step();
        // Target 0.2 up, the text half-way.
        Assert.Equal(0.1f, text.Transform.Position.Y, 4);
        // The target is now at 0.4, and half the way from 0.1 to 0.4 puts the text at 0.25.
        _host.Step();
        Assert.Equal(0.25f, text.Transform.Position.Y, 4);
        Assert.Equal(1f, text.TextMesh!.Color.A);
    }

    [Fact]
    public void A_step_accelerates_the_drift()
    {
        // Velocity starts at zero, so movement can only come from the step. It shows from the
        // second frame on: the first still leaves the text at 0.
        var text = Pool.Spawn(Text(false, new Vector3(10f, 0f, 0f), Vector3.Zero), Vector3.Zero, Quaternion.Identity).GetComponent<FloatingTextVFX>()!;
        _host.Step(1);
        float first = text.Transform.Position.X;
        _host.Step(1);
        float second = text.Transform.Position.X - first;
        Assert.Equal(0f, first, 4);
        Assert.True(second > 0f);
    }
}
