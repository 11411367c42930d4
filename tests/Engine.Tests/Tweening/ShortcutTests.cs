/*
 * Checks that tweens started from a transform, and colour tweens, put the right values on live
 * objects at chosen moments. A test builds its objects with Make, starts its tweens, then advances
 * simulated time through Seconds or a host's Step, and nothing moves between those calls. Values
 * worked out for a point partway rely on a linear ease and are compared with a tolerance. End
 * values of positions and scales are largely compared exactly, so a tween has to land on its end
 * and not merely near it. Tests that sample a curve closely build a second host with a shorter
 * frame and step that one.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Tweening;

/// <summary>Transform shortcuts, punches, jumps and colour tweens on real objects stepped headless.</summary>
public class ShortcutTests
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so adding frames up gathers no rounding error:
    /// 16 of them make exactly 1.
    /// </summary>
    private const float Frame = 0.0625f;
    private readonly HeadlessHost _host = new() { FrameTime = Frame };

    /// <summary>
    /// Steps whole frames only, so 0.5 gives 8 steps. A time that is not a multiple of Frame is
    /// rounded to the nearest count.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    /// <summary>
    /// The position is written after parenting, so it is in the parent's space, or in world space
    /// when there is no parent.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = position;
        return t;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations, since one rotation can be written as several
    /// Euler triples. The Euler forms only make the failure message readable.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(VectorMath.Angle(expected, actual) < 0.05f, $"expected {expected.ToEuler()}, got {actual.ToEuler()}");

    /// <summary>
    /// The parent's offset puts both children at world (10,0,0). Halfway to (4,4,4) the world move
    /// must stand at (7,2,2), while the local move counts in the parent's units and stands at 0.5
    /// whatever the parent's scale.
    /// </summary>
    [Fact]
    public void World_and_local_moves_reach_their_targets_under_a_moved_and_scaled_parent()
    {
        var parent = Make("parent", new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var world = Make("world", Vector3.Zero, parent);
        var local = Make("local", Vector3.Zero, parent);
        world.DoMove(new Vector3(4, 4, 4), 1f).SetEase(Ease.Linear);
        local.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Near(new Vector3(7, 2, 2), world.Position);
        Near(new Vector3(0.5f, 0, 0), local.LocalPosition);
        Seconds(0.5f);
        Near(new Vector3(4, 4, 4), world.Position);
        Assert.Equal(new Vector3(1, 0, 0), local.LocalPosition);
    }

    /// <summary>
    /// The three tweens overlap and end at different times. X runs longest, so if it wrote the
    /// whole vector from its captured start it would put Y back to 2 and Z back to 3.
    /// </summary>
    [Fact]
    public void Single_axis_moves_write_only_their_axis()
    {
        var t = Make("box", new Vector3(1, 2, 3));
        t.DoMoveX(5f, 1f);
        t.DoLocalMoveY(-2f, 0.5f);
        t.DoMoveZ(9f, 0.25f);
        Seconds(1f);
        Assert.Equal(new Vector3(5, -2, 9), t.Position);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up, with its middle at 0. The long way round
    /// would pass 180 at half time.
    /// </summary>
    [Fact]
    public void Fast_rotation_turns_the_shortest_way_across_zero()
    {
        var t = Make("turner", Vector3.Zero);
        t.EulerAngles = new Vector3(0, 350, 0);
        t.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        SameRotation(Quaternion.Identity, t.Rotation);
        Seconds(0.5f);
        SameRotation(VectorMath.Euler(0, 10, 0), t.Rotation);
    }

    /// <summary>
    /// A yaw of 360 is the same orientation as the start, so the end alone could not tell a full
    /// turn from no turn. The samples at the quarters can.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    [InlineData(0.75f, 270f)]
    public void Rotation_beyond_360_runs_through_the_full_angle(float at, float expectedYaw)
    {
        var t = Make("spinner", Vector3.Zero);
        t.DoRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Seconds(at);
        SameRotation(VectorMath.Euler(0, expectedYaw, 0), t.Rotation);
    }

    /// <summary>
    /// 5.25 s is five whole turns and a quarter of the sixth, hence 90 degrees. With -1 loops the
    /// tween must still be playing.
    /// </summary>
    [Fact]
    public void An_endless_restart_spin_keeps_turning_a_full_circle_per_loop()
    {
        var t = Make("mixer", Vector3.Zero);
        var spin = t.DoRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        Seconds(5.25f);
        SameRotation(VectorMath.Euler(0, 90, 0), t.Rotation);
        Assert.True(spin.IsPlaying);
    }

    [Fact]
    public void Local_rotation_is_reached_under_a_turned_parent()
    {
        var parent = Make("parent", Vector3.Zero);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = Make("child", Vector3.Zero, parent);
        child.DoLocalRotate(new Vector3(30, 0, 0), 0.5f);
        Seconds(0.5f);
        SameRotation(VectorMath.Euler(30, 0, 0), child.LocalRotation);
        SameRotation(VectorMath.Euler(30, 90, 0), child.Rotation);
    }

    /// <summary>
    /// OutBack runs past its end before settling, by about a tenth of the distance on the usual
    /// curve. From 1 to 0 that means a negative scale, which must be written as it is and not
    /// clamped at zero.
    /// </summary>
    [Fact]
    public void An_overshooting_scale_goes_through_zero_and_below_and_ends_on_its_value()
    {
        var t = Make("card", Vector3.Zero);
        float lowest = float.MaxValue;
        t.DoScale(0f, 1f).SetEase(Ease.OutBack).OnUpdate(() => lowest = MathF.Min(lowest, t.LocalScale.X));
        Seconds(1f);
        Assert.True(lowest < -0.05f, $"lowest scale {lowest}");
        Assert.Equal(Vector3.Zero, t.LocalScale);
    }

    /// <summary>
    /// The single-axis scale must leave X and Z at the 1 a new transform starts with.
    /// </summary>
    [Fact]
    public void Vector_scale_and_single_axis_scale()
    {
        var a = Make("a", Vector3.Zero);
        var b = Make("b", Vector3.Zero);
        a.DoScale(new Vector3(1, 2, 3), 0.5f);
        b.DoScaleY(4f, 0.5f);
        Seconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalScale);
        Assert.Equal(new Vector3(1, 4, 1), b.LocalScale);
    }

    // A punch of +1 on X: how many swings go each way, and whether it ever crosses to the other side.
    [Theory]
    [InlineData(1, 0f, 1, 0)]
    [InlineData(10, 1f, 5, 5)]
    [InlineData(10, 0f, 5, 0)]
    [InlineData(4, 0.5f, 2, 2)]
    public void A_punch_swings_out_and_back_and_ends_exactly_on_its_start(int vibrato, float elasticity, int outSwings, int backSwings)
    {
        // 400 short frames cover the one second punch, fine enough that none of its ten swings is
        // stepped over.
        var host = new HeadlessHost { FrameTime = 1f / 400f };
        // These fractions have no exact float form, so the exact comparison after the punch would
        // expose an offset that was added and not fully taken off again.
        var start = new Vector3(3.3f, -1.7f, 0.2f);
        var t = Make("door", start);
        var samples = new List<float>();
        t.DoPunchPosition(new Vector3(1, 0, 0), 1f, vibrato, elasticity).SetEase(Ease.Linear)
            .OnUpdate(() => samples.Add(t.LocalPosition.X - start.X));
        host.Step(400);
        Assert.Equal(start, t.LocalPosition);

        // A swing is counted when a sample enters a side from the centre or from the other side.
        // Samples 0.5, 0, 0.4 give two outs, and 0.5, -0.3, 0.4 give two outs and one back. Within
        // 1e-4 of the start counts as centre.
        int outs = 0, backs = 0, side = 0;
        float furthest = 0f, deepest = 0f;
        foreach (float s in samples)
        {
            int now = s > 1e-4f ? 1 : s < -1e-4f ? -1 : 0;
            if (now == 1 && side != 1) outs++;
            if (now == -1 && side != -1) backs++;
            side = now;
            furthest = MathF.Max(furthest, s);
            deepest = MathF.Min(deepest, s);
        }
        Assert.Equal(outSwings, outs);
        Assert.Equal(backSwings, backs);
        // The first swing must reach nearly the full punch of 1, with some room below because the
        // samples may miss the very top. Swings to the other side may go no further than the
        // elasticity.
        Assert.InRange(furthest, 0.95f, 1.0001f);
        Assert.InRange(-deepest, 0f, elasticity + 1e-4f);
    }

    /// <summary>
    /// One swing without elasticity takes the yaw from 40 towards 70. Only 8 frames sample it, so
    /// the widest reading may fall a little short of 30. The scale punch runs alongside and must
    /// not disturb it.
    /// </summary>
    [Fact]
    public void Rotation_and_scale_punches_return_to_their_start()
    {
        var t = Make("leaf", Vector3.Zero);
        t.LocalRotation = VectorMath.Euler(0, 40, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        float widest = 0f;
        t.DoPunchRotation(new Vector3(0, 30, 0), 0.5f, 1, 0f)
            .OnUpdate(() => widest = MathF.Max(widest, Mathf.DeltaAngle(40, t.LocalEulerAngles.Y)));
        t.DoPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f);
        Seconds(0.5f);
        SameRotation(VectorMath.Euler(0, 40, 0), t.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.InRange(widest, 25f, 30.01f);
    }

    [Fact]
    public void A_jump_hops_above_the_line_and_lands_exactly_on_its_end()
    {
        var host = new HeadlessHost { FrameTime = 1f / 120f };
        var t = Make("coin", new Vector3(0, 1, 0));
        var end = new Vector3(3, 2, -3);
        var heights = new List<float>();
        t.DoJump(end, 2f, 3, 1.5f).SetEase(Ease.Linear).OnUpdate(() => heights.Add(t.Position.Y));
        host.Step(30); // a sixth of the way: the top of the first hop
        // The straight line from Y 1 to 2 has climbed a sixth by now, and the hop adds its full
        // height of 2 on top.
        Near(new Vector3(0.5f, 1 + 1 / 6f + 2f, -0.5f), t.Position, 1e-3f);
        host.Step(150);
        Assert.Equal(end, t.Position);

        // A peak is higher than the sample before and not lower than the one after, so a flat top
        // of two equal samples counts once. The first and last samples lack a neighbour and are
        // left out.
        int peaks = 0;
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) peaks++;
        Assert.Equal(3, peaks);
    }

    /// <summary>
    /// The end is given relative to the parent, so the parent's X of 5 shows up only in the world
    /// position.
    /// </summary>
    [Fact]
    public void A_local_jump_moves_in_the_parents_space()
    {
        var parent = Make("parent", new Vector3(5, 0, 0));
        var t = Make("ball", Vector3.Zero, parent);
        t.DoLocalJump(new Vector3(0, 0, 2), 1f, 1, 0.5f);
        Seconds(0.5f);
        Assert.Equal(new Vector3(0, 0, 2), t.LocalPosition);
        Near(new Vector3(5, 0, 2), t.Position);
    }

    /// <summary>
    /// The alpha tween must read the colour afresh on each write and replace only A. Had it stored
    /// the whole colour at its start, the blue set halfway would be overwritten with 0.
    /// </summary>
    [Fact]
    public void Colour_tweens_and_alpha_tweens_that_keep_the_colour_live()
    {
        var color = new Color(1, 0, 0, 1);
        var tint = new Color(0, 0, 0, 1);
        Tween.To(() => color, c => color = c, new Color(0, 1, 0, 0), 1f).SetEase(Ease.Linear);
        Tween.ToAlpha(() => tint, c => tint = c, 0f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(0.5f, color.R, 4);
        Assert.Equal(0.5f, color.G, 4);
        Assert.Equal(0.5f, tint.A, 4);
        tint.B = 1f; // someone else recolours it mid-fade
        Seconds(0.5f);
        Assert.Equal(new Color(0, 1, 0, 0), color);
        Assert.Equal(new Color(0, 0, 1, 0), tint);
    }

    /// <summary>
    /// Unrounded, X would advance by 0.625 a frame. Snapped, it reads 1 after the first frame and
    /// still 1 after the second (1.25). The final check also proves that the move ran, as the check
    /// over the set would pass on an empty one.
    /// </summary>
    [Fact]
    public void Snapping_rounds_moves_to_whole_numbers()
    {
        var t = Make("ui", Vector3.Zero);
        var seen = new HashSet<float>();
        t.DoLocalMoveX(10f, 1f, snapping: true).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.LocalPosition.X));
        Seconds(1f);
        Assert.All(seen, x => Assert.Equal(MathF.Round(x), x));
        Assert.Equal(10f, t.LocalPosition.X);
    }

    /// <summary>
    /// Each loop starts where the last one ended, so X runs 0 to 2, 2 to 4 and 4 to 6.
    /// </summary>
    [Fact]
    public void Incremental_loops_keep_moving_on()
    {
        var t = Make("walker", Vector3.Zero);
        t.DoMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Seconds(1.5f);
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
    }
}
