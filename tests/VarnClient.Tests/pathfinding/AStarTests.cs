/*
 * Tests the A* path finder on small grids, first by fixed examples and then by random ones held
 * against a breadth-first search and SortingAStar. Finder() turns rows of text into a TestGrid,
 * where a character's index is x and its row's index is y, and makes it the finder's host. The
 * grid records the cells it was asked about, from which the tests read the order of expansion. A
 * path is a stack that pops the first step first and leaves out the start.
 */
using FsCheck;
using FsCheck.Fluent;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace VarnClient.Tests.PathFinding;

public sealed class AStarTests
{
    private static readonly string[] Open5 = [".....", ".....", ".....", ".....", "....."];

    [Fact]
    public void TwoStepsAlongXGiveTheirCellsInWalkingOrderAndTheGoalsValues()
    {
        var (finder, _) = Finder(Open5);

        var path = finder.Algorithm(new Cell(0, 0, 0), new Cell(2, 0, 0));

        Assert.Equal([new Cell(1, 0, 0), new Cell(2, 0, 0)], path.ToArray());
        var goal = finder.allNodes[new Cell(2, 0, 0)];
        // Two steps of 10 give G 20, and at the goal itself H is 0.
        Assert.Equal((20, 0, 20), (goal.G, goal.H, goal.F));
        Assert.Same(finder.allNodes[new Cell(1, 0, 0)], goal.Parent);
        Assert.Equal(new Cell(1, 0, 0), path.Pop());
    }

    [Fact]
    public void AGoalEqualToTheStartExpandsEverythingReachableAndFindsNothing()
    {
        var (finder, grid) = Finder("...#.", ".#.#.", "...#.");

        var path = finder.Algorithm(new Cell(0, 0), new Cell(0, 0));

        Assert.Empty(path);
        // The left three columns hold nine cells less the wall at (1, 1), so 8 are expanded. The
        // grid is still given one result to draw, an empty one.
        Assert.Equal(8, finder.ExpandedCount);
        Assert.Equal(0, finder.OpenCount);
        Assert.Empty(Assert.Single(grid.Drawn).Path);
    }

    [Fact]
    public void AWallInACorridorIsWalkedAroundInStraightStepsOnly()
    {
        var (finder, _) = Finder(".....", "..#..", ".....");

        var path = finder.Algorithm(new Cell(0, 1), new Cell(4, 1)).ToArray();

        Assert.Equal(6, path.Length);
        Assert.Equal(new Cell(4, 1), path[^1]);
        var from = new Cell(0, 1);
        foreach (var step in path)
        {
            Assert.Equal(1, Math.Abs(step.X - from.X) + Math.Abs(step.Y - from.Y));
            Assert.NotEqual(new Cell(2, 1), step);
            from = step;
        }
    }

    [Fact]
    public void OfTwoNodesWithEqualFTheOneInTheLowerSlotIsExpandedFirst()
    {
        var (finder, grid) = Finder(Open5);

        var path = finder.Algorithm(new Cell(0, 0), new Cell(1, 1));

        // (1, 0) and (0, 1) both have F 20 after the first expansion; (1, 0) came first and holds slot 0.
        Assert.Equal([new Cell(1, 0), new Cell(1, 1)], path.ToArray());
        // The start's eight neighbours fill Asked[0] to Asked[7], so index 8 is the first question
        // of the second expansion. (2, 1) is (1, 0) moved by (1, 1); expanding (0, 1) would have
        // asked for (1, 2).
        Assert.Equal(new Cell(2, 1), grid.Asked[8]);
    }

    [Fact]
    public void EveryWalkableNeighbourGetsANodeTheDiagonalOnesToo()
    {
        var (finder, grid) = Finder("...", "...", "..#");

        finder.Algorithm(new Cell(1, 1), new Cell(2, 1));

        // Neighbours are asked about from x + 1 down to x - 1, and for each x from y + 1 down to y
        // - 1, the order SortingAStar uses too.
        Assert.Equal(
            [new Cell(2, 2), new Cell(2, 1), new Cell(2, 0), new Cell(1, 2), new Cell(1, 0), new Cell(0, 2), new Cell(0, 1), new Cell(0, 0)],
            grid.Asked);
        // The start and its seven walkable neighbours have nodes. The goal is one of those
        // neighbours, so a single expansion is enough.
        Assert.Equal(8, finder.allNodes.Count);
        Assert.False(finder.allNodes.ContainsKey(new Cell(2, 2)));
        Assert.Equal(1, finder.ExpandedCount);
    }

    [Fact]
    public void ResetForgetsTheSearchButTheNodesStayAndAreUsedAgain()
    {
        var (finder, _) = Finder(Open5);
        var first = finder.Algorithm(new Cell(0, 0), new Cell(3, 2));
        var nodes = finder.allNodes.ToDictionary(p => p.Key, p => p.Value);

        finder.Reset();

        Assert.Null(finder.currNode);
        Assert.Empty(finder.paths);
        // The path handed out before keeps its five cells, three columns and two rows, although
        // Reset emptied the finder's own.
        Assert.Equal(5, first.Count);
        Assert.Equal(nodes.Count, finder.allNodes.Count);
        finder.Algorithm(new Cell(0, 0), new Cell(3, 2));
        Assert.All(nodes, pair => Assert.Same(pair.Value, finder.allNodes[pair.Key]));
        Assert.Equal(nodes.Count, finder.allNodes.Count);
    }

    [Fact]
    public void StartingFromACellReachedBeforeShiftsItsCostsButNotThePath()
    {
        var (finder, _) = Finder(Open5);
        finder.Algorithm(new Cell(0, 0), new Cell(4, 0));
        var before = finder.allNodes[new Cell(2, 0)].G;

        var path = finder.Algorithm(new Cell(2, 0), new Cell(2, 2)).ToArray();

        Assert.Equal(20, before);
        Assert.Equal([new Cell(2, 1), new Cell(2, 2)], path);
        // The second start keeps the G of 20 from the first search, so the goal two steps on gets
        // 40. The whole search is shifted by the same amount, which leaves the choice of path as
        // it was.
        Assert.Equal(before + 20, finder.allNodes[new Cell(2, 2)].G);
    }

    [Fact]
    public void AFinderNeedsAHost()
    {
        var finder = new AStar();
        using (var refused = ExpectedLog.Error("A* Startup Failed!!! astar was null~"))
        {
            finder.Startup(null);
        }

        using var expected = ExpectedLog.Error("A* cannot search from (0, 0, 0) to (1, 0, 0): it has no host");
        Assert.Empty(finder.Algorithm(new Cell(0, 0), new Cell(1, 0)));

        var grid = new TestGrid(Open5);
        finder.Startup(grid);
        // A refused Startup leaves the earlier host in place, so the search below still works.
        using (ExpectedLog.Error("A* Startup Failed!!!"))
        {
            finder.Startup(null);
        }

        Assert.Single(finder.Algorithm(new Cell(0, 0), new Cell(1, 0)));
    }

    [Fact]
    public void AnUnreachableGoalExpandsEverythingReachableAndGivesAnEmptyPath()
    {
        var (finder, _) = Finder("..#..", "..#..", "..#..");

        Assert.Empty(finder.Algorithm(new Cell(0, 0), new Cell(4, 0)));
        // Two columns of three cells lie left of the wall, so 6 are expanded before the search
        // gives up.
        Assert.Equal(6, finder.ExpandedCount);
        Assert.Empty(finder.Algorithm(new Cell(0, 0), new Cell(-5, 0)));
    }

    /// <summary>Random grids, one finder for all their searches: every path is as long as the breadth-first one, and walkable.</summary>
    [FsCheck.Xunit.Property(MaxTest = 300)]
    public Property PathsAreAsLongAsBreadthFirstSearchFindsThem() =>
        Prop.ForAll(Grids().ToArbitrary(), sample =>
        {
            var (grid, searches) = sample;
            // One finder serves all the searches of a sample, so nodes left by earlier ones take
            // part in later ones.
            var finder = new AStar();
            finder.Startup(grid);
            foreach (var (start, goal) in searches)
            {
                var path = finder.Algorithm(start, goal).ToArray();
                var steps = grid.BreadthFirstSteps(start, goal);
                if (start == goal || steps is null)
                {
                    Assert.Empty(path);
                    continue;
                }

                Assert.Equal(steps, path.Length);
                Assert.Equal(goal, path[^1]);
                var from = start;
                foreach (var cell in path)
                {
                    Assert.True(grid.IsOpen(cell) && Math.Abs(cell.X - from.X) + Math.Abs(cell.Y - from.Y) == 1);
                    from = cell;
                }
            }
        });

    /// <summary>The heap picks exactly the node that ordering the open slots by F picks, step by step.</summary>
    [FsCheck.Xunit.Property(MaxTest = 200)]
    public Property TheOpenSetExpandsInTheOrderOfTheSlotTieBreak() =>
        Prop.ForAll(Grids().ToArbitrary(), sample =>
        {
            var (grid, searches) = sample;
            // Each search gets its own grid with the same walls, so that the two Asked lists can
            // be compared at the end. They would show a different order of expansion even where
            // the paths agree.
            var plainGrid = new TestGrid(Copy(grid));
            var finder = new AStar();
            finder.Startup(grid);
            var plain = new SortingAStar(plainGrid);
            foreach (var (start, goal) in searches)
            {
                Assert.Equal(plain.Find(start, goal), finder.Algorithm(start, goal).ToArray());
            }

            Assert.Equal(plainGrid.Asked, grid.Asked);
        });

    private static (AStar Finder, TestGrid Grid) Finder(params string[] rows)
    {
        var grid = new TestGrid(rows);
        var finder = new AStar();
        finder.Startup(grid);
        return (finder, grid);
    }

    private static bool[,] Copy(TestGrid grid)
    {
        var open = new bool[grid.Width, grid.Height];
        for (var x = 0; x < grid.Width; x++)
        {
            for (var y = 0; y < grid.Height; y++)
            {
                open[x, y] = grid.IsOpen(new Cell(x, y));
            }
        }

        return open;
    }

    /// <summary>Grids of 1 to 14 by 1 to 14 cells with a quarter to a half of walls, and five searches inside each.</summary>
    private static Gen<(TestGrid Grid, (Cell Start, Cell Goal)[] Searches)> Grids() =>
        from width in Gen.Choose(1, 14)
        from height in Gen.Choose(1, 14)
        from density in Gen.Choose(0, 50)
        from walls in Gen.ArrayOf(Gen.Choose(0, 99), width * height)
        from cells in Gen.ArrayOf(Gen.Choose(0, (width * height) - 1), 10)
        select (Grid(width, height, density, walls), Enumerable.Range(0, 5)
            .Select(i => (At(cells[2 * i], width), At(cells[(2 * i) + 1], width))).ToArray());

    private static TestGrid Grid(int width, int height, int density, int[] walls)
    {
        var open = new bool[width, height];
        for (var i = 0; i < walls.Length; i++)
        {
            // Cells are numbered row by row: with width 5, index 7 is (2, 1). The numbers in walls
            // run from 0 to 99, so density 0 leaves every cell open and 50 makes about half of
            // them walls.
            open[i % width, i / width] = walls[i] >= density;
        }

        return new TestGrid(open);
    }

    /// <summary>
    /// Uses the same numbering as Grid, so an index below width * height falls inside the grid.
    /// </summary>
    private static Cell At(int index, int width) => new(index % width, index / width);
}
