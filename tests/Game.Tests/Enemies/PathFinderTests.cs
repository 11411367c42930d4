using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Tests.Enemies;

public sealed class PathFinderTests
{
    /// <summary>A 5 × 5 grid with a wall down column 2; the gap, when given, is the one open row in it.</summary>
    private static PathFinder Walled(int? gapRow)
    {
        var finder = new PathFinder(5, 5);
        for (int row = 0; row < 5; row++)
            if (row != gapRow) finder.grid[2, row] = PathFinder.Blocked;
        return finder;
    }

    [Theory]
    [InlineData(0, 0, 4, 4)]
    [InlineData(4, 4, 0, 0)]
    [InlineData(2, 3, 2, 3)]
    [InlineData(0, 4, 4, 0)]
    public void On_a_fresh_grid_every_cell_reaches_every_other(int sx, int sy, int ex, int ey)
        => Assert.True(new PathFinder(5, 5).CanReach(sx, sy, ex, ey));

    [Fact]
    public void A_one_cell_grid_reaches_itself()
        => Assert.True(new PathFinder(1, 1).CanReach(0, 0, 0, 0));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocked_start_or_end_reaches_nothing_even_itself(bool blockStart)
    {
        var finder = new PathFinder(3, 3);
        finder.grid[blockStart ? 0 : 2, 0] = PathFinder.Blocked;
        Assert.False(finder.CanReach(0, 0, 2, 0));
        Assert.Equal(!blockStart, finder.CanReach(0, 0, 0, 0));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]
    [InlineData(null, false)]
    public void A_wall_lets_the_search_through_only_at_its_gap(int? gapRow, bool reaches)
    {
        var finder = Walled(gapRow);
        Assert.Equal(reaches, finder.CanReach(0, 2, 4, 2));
        Assert.True(finder.CanReach(0, 0, 1, 4));
    }

    [Fact]
    public void Values_other_than_one_are_open()
    {
        var finder = Walled(null);
        finder.grid[2, 1] = 2;
        finder.grid[2, 4] = -1;
        Assert.True(finder.CanReach(0, 0, 4, 4));
    }

    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(0, 0, 1, -3)]
    [InlineData(0, 9, 0, 0)]
    public void A_start_or_end_outside_the_grid_is_unreachable(int sx, int sy, int ex, int ey)
        => Assert.False(new PathFinder(5, 5).CanReach(sx, sy, ex, ey));

    [Fact]
    public void A_negative_size_gives_an_empty_grid_that_reaches_nothing()
    {
        var finder = new PathFinder(-3, 4);
        Assert.Equal((0, 4), (finder.grid.GetLength(0), finder.grid.GetLength(1)));
        Assert.False(finder.CanReach(0, 0, 0, 0));
    }

    // With the far corner walled off the search walks every open cell; one call per cell would overflow the
    // stack and end the test process.
    [Fact]
    public void A_million_cell_open_grid_is_searched_without_overflowing_the_stack()
    {
        var finder = new PathFinder(1000, 1000);
        Assert.True(finder.CanReach(0, 0, 999, 999));
        finder.grid[998, 999] = PathFinder.Blocked;
        finder.grid[999, 998] = PathFinder.Blocked;
        Assert.False(finder.CanReach(0, 0, 999, 999));
    }

    // x+1 first: the search runs along row 0 to the end of the grid before it tries anything else, so on an
    // open grid it marks the whole first row and nothing of the row above before reaching (4, 0).
    [Fact]
    public void The_search_tries_the_right_hand_neighbour_first()
    {
        var finder = new PathFinder(5, 3);
        var visited = new bool[5, 3];
        Assert.True(finder.DFS(0, 0, 4, 0, visited));
        for (int x = 0; x < 4; x++) Assert.True(visited[x, 0]);
        for (int x = 0; x < 5; x++) Assert.False(visited[x, 1]);
    }
}
