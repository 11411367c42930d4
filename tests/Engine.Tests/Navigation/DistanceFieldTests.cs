using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Navigation;

/// <summary>A field mended after the floor's cut changes must equal one flooded from scratch.</summary>
public class DistanceFieldTests
{
    private const float Cell = 0.25f;

    private static NavGrid TwoRooms() => new(new[]
    {
        (new Rect(0, 0, 6, 6), 0f), (new Rect(6, 2.5f, 4, 1), 0f), (new Rect(10, 0, 6, 6), 0f),
    }, Cell);

    /// <summary>Blocks or frees the cells whose centres lie in an axis-aligned box (x0, z0, x1, z1) in world units.</summary>
    private static void Cut(NavGrid grid, (float x0, float z0, float x1, float z1) box, bool block)
    {
        for (int i = 0; i < grid.Count; i++)
        {
            var c = grid.Centre(i);
            if (c.X < box.x0 || c.X > box.x1 || c.Z < box.z0 || c.Z > box.z1) continue;
            if (block) grid.Block(i); else grid.Unblock(i);
        }
    }

    private static (float, float, float, float) Box(float x, float z, float size = 1f) => (x - size / 2, z - size / 2, x + size / 2, z + size / 2);

    /// <summary>Each step frees the last box and blocks the next, as a dragged ghost does.</summary>
    public static IEnumerable<object[]> Drags => new[]
    {
        // A ghost dragged across the first room, cell by cell, then in big jumps.
        new object[] { "across a room", Enumerable.Range(0, 40).Select(i => Box(0.5f + i * 0.13f, 1.5f + i * 0.1f)).Append(Box(5, 5)).Append(Box(1, 4)).ToArray() },
        // Into the corridor, closing the only way through, and out again.
        new object[] { "through the corridor", Enumerable.Range(0, 24).Select(i => Box(4.5f + i * 0.25f, 3f)).ToArray() },
        // Diagonal squeezes: a small block stepping over the diagonal corners of the corridor's mouth.
        new object[] { "corner squeezes", Enumerable.Range(0, 30).Select(i => Box(5.6f + (i % 6) * 0.25f, 2f + (i / 6) * 0.25f, 0.3f)).ToArray() },
        // Over the goal and off it again.
        new object[] { "over the goal", new[] { Box(13, 3), Box(14, 3), Box(14.5f, 3.2f), Box(15, 3), Box(12, 2) } },
        // A wall across the far room that walls the goal in, then moves away.
        new object[] { "walling the goal in", new[] { (9.5f, 0f, 11f, 6f), (10f, 0f, 11.5f, 6f), (12f, 0f, 12.5f, 5.5f), (12f, 0f, 12.5f, 6f), (2f, 0f, 2.5f, 6f) } },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_mended_field_matches_a_fresh_flood_at_every_step(string name, (float, float, float, float)[] steps)
    {
        var grid = TwoRooms();
        // A fixed crate that the ghost passes by.
        Cut(grid, Box(3, 3, 1.5f), block: true);
        int goal = grid.CellAt(15.1f, 3.1f);
        var mended = new FlowField();
        mended.Build(grid, goal, 0);
        (float, float, float, float)? last = null;
        for (int step = 0; step < steps.Length; step++)
        {
            if (last != null) Cut(grid, last.Value, block: false);
            Cut(grid, steps[step], block: true);
            last = steps[step];
            mended.Update(grid, goal, step + 1);

            var fresh = new FlowField();
            fresh.Build(grid, goal, step + 1);
            for (int i = 0; i < grid.Count; i++)
                Assert.True(fresh.Dist[i] == mended.Dist[i], $"{name}, step {step}: cell {i} at {grid.Centre(i)} is {mended.Dist[i]}, fresh {fresh.Dist[i]}");
            AssertDescends(grid, mended, $"{name}, step {step}");
        }
    }

    /// <summary>Every reached cell points at an open neighbour one step nearer the goal, squeezing past no closed corner.</summary>
    private static void AssertDescends(NavGrid grid, FlowField field, string where)
    {
        for (int i = 0; i < grid.Count; i++)
        {
            if (i == field.Goal || float.IsPositiveInfinity(field.Dist[i])) continue;
            int next = field.Next[i];
            Assert.True(next >= 0 && grid.Walkable(next), $"{where}: cell {i} points at {next}");
            int dx = grid.XOf(next) - grid.XOf(i), dz = grid.ZOf(next) - grid.ZOf(i);
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1, $"{where}: cell {i} points at a far cell {next}");
            if (dx != 0 && dz != 0)
                Assert.True(grid.Walkable(i + dx) && grid.Walkable(i + dz * grid.Nx), $"{where}: cell {i} squeezes past a closed corner");
            float step = dx != 0 && dz != 0 ? Cell * 17f / 12f : Cell;
            Assert.True(MathF.Abs(field.Dist[i] - field.Dist[next] - step) < 1e-4f, $"{where}: cell {i} at {field.Dist[i]} steps to {field.Dist[next]}");
        }
    }
}
