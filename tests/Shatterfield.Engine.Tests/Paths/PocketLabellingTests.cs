/*
 * Checks the finder's answers on which nodes are joined by walkable steps, its pockets, against a
 * flood fill done by the tests. Field.Update queues a box and runs a frame, after which
 * AreConnected must agree with the grid. One test makes many random wall changes to check
 * correctness; two smaller ones read FullRegionLabellings to see that some changes do not label
 * the whole grid again. A wall is added, moved or destroyed first, a frame passes, and only then
 * is its box updated.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Tests.Physics;

namespace Shatterfield.Engine.Tests.Paths;

public sealed class PocketLabellingTests
{
    private const int ObstacleLayer = 5;

    /// <summary>A 24 x 16 grid of unit nodes from the origin; walls are boxes on the obstacle layer.</summary>
    private sealed class Field : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly PathFinder Finder;

        public Field()
        {
            Finder = Scene.Engine.AddSystem(new PathFinder(new PathGrid(Vector2.Zero, 1f, 24, 16, LayerMask.Of(ObstacleLayer))));
            // Scanned before any wall exists, so each test starts from an open grid.
            Finder.ScanAllNow();
        }

        public PathGrid Grid => Finder.Grid;

        public BoxCollider Wall(Vector2 centre, Vector2 size)
        {
            BoxCollider wall = Scene.Wall("wall", centre, size, ObstacleLayer);
            Scene.Run();
            return wall;
        }

        /// <summary>Hands the box over and lets the next frame apply it.</summary>
        public void Update(Bounds2D box)
        {
            Finder.UpdateRegion(box);
            Scene.Run();
        }

        public static Bounds2D BoxOf(Vector2 centre, Vector2 size) => new(centre - size * 0.5f, centre + size * 0.5f);

        /// <summary>Asks the finder about every walkable node against a spread of others and compares with a flood fill of the grid.</summary>
        public void AssertPocketsMatchTheGrid(string when)
        {
            int[] pocket = FloodFill();
            var open = new List<int>();
            for (int i = 0; i < pocket.Length; i++)
                if (pocket[i] != 0) open.Add(i);
            // Compares every seventh open node with all the open ones. On an open grid of 384
            // nodes that is 55 times 384, or 21,120 questions, instead of 147,456.
            for (int k = 0; k < open.Count; k += 7)
            {
                int b = open[k];
                foreach (int a in open)
                {
                    // Labels are compared only for equality, so the finder is free to number its
                    // pockets differently.
                    bool expected = pocket[a] == pocket[b];
                    if (Finder.AreConnected(Grid.NodeCentre(a), Grid.NodeCentre(b)) != expected)
                        Assert.Fail($"{when}: nodes {a} and {b} should {(expected ? "" : "not ")}be joined");
                }
            }
        }

        /// <summary>
        /// Labels pockets from 1 up; 0 marks a node that is blocked or not reached yet.
        /// </summary>
        private int[] FloodFill()
        {
            var pocket = new int[Grid.NodeCount];
            int next = 0;
            var queue = new Queue<(int, int)>();
            for (int sy = 0; sy < Grid.Height; sy++)
                for (int sx = 0; sx < Grid.Width; sx++)
                {
                    if (!Grid.IsWalkable(sx, sy) || pocket[Grid.IndexOf(sx, sy)] != 0) continue;
                    // Nodes are labelled when they are queued, not when taken out, so none enters
                    // the queue twice.
                    pocket[Grid.IndexOf(sx, sy)] = ++next;
                    queue.Enqueue((sx, sy));
                    while (queue.Count > 0)
                    {
                        (int x, int y) = queue.Dequeue();
                        // Only the four sides join nodes; two that touch at a corner alone are in
                        // different pockets unless another way links them.
                        foreach ((int nx, int ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                        {
                            // Neighbours can lie outside the grid. IsWalkable comes first and must
                            // answer false for them, so that IndexOf is not used on such a place.
                            if (!Grid.IsWalkable(nx, ny) || pocket[Grid.IndexOf(nx, ny)] != 0) continue;
                            pocket[Grid.IndexOf(nx, ny)] = next;
                            queue.Enqueue((nx, ny));
                        }
                    }
                }
            return pocket;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Pockets_follow_walls_that_are_put_up_moved_and_taken_down()
    {
        using var field = new Field();
        // A fixed seed repeats the same changes on each run, so the change number in a failure
        // message can be reproduced.
        var random = new Random(11);
        var walls = new List<BoxCollider>();
        field.AssertPocketsMatchTheGrid("at the start");
        for (int change = 0; change < 80; change++)
        {
            // Below three walls a new one is always built; otherwise 0 builds, 1 moves and 2 takes
            // down.
            int what = walls.Count < 3 ? 0 : random.Next(3);
            if (what == 0)
            {
                // Long thin walls, so that pockets are closed, cut in two and joined again.
                var size = random.Next(2) == 0 ? new Vector2(1f, random.Next(4, 17)) : new Vector2(random.Next(4, 25), 1f);
                // The half puts the centre on a node's centre. Near an edge, part of the wall may
                // hang outside the grid.
                var centre = new Vector2(random.Next(0, 24) + 0.5f, random.Next(0, 16) + 0.5f);
                walls.Add(field.Wall(centre, size));
                field.Update(Field.BoxOf(centre, size));
            }
            else
            {
                BoxCollider wall = walls[random.Next(walls.Count)];
                // Read before the move or removal, because afterwards the wall can no longer tell
                // which nodes it covered.
                Bounds2D before = wall.Bounds;
                if (what == 1)
                {
                    wall.SceneObject.Position += new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0f);
                    field.Scene.Run();
                    // The old and new boxes are applied in separate frames, so the pockets are
                    // changed twice in a row.
                    field.Update(before);
                    field.Update(wall.Bounds);
                }
                else
                {
                    walls.Remove(wall);
                    SceneObject.Destroy(wall.SceneObject);
                    field.Scene.Run();
                    field.Update(before);
                }
            }
            field.AssertPocketsMatchTheGrid($"after change {change}");
        }
    }

    [Fact]
    public void Taking_down_a_dividing_wall_joins_the_halves_without_labelling_the_grid_again()
    {
        using var field = new Field();
        // Covers x 11.5 to 12.5 over the full height of 16, leaving no way round.
        BoxCollider wall = field.Wall(new Vector2(12f, 8f), new Vector2(1f, 16f));
        field.Update(wall.Bounds);
        Vector2 left = new(3.5f, 8.5f), right = new(20.5f, 8.5f);
        Assert.False(field.Finder.AreConnected(left, right));
        // Read after the first question, so that a labelling done to answer it is already in the
        // count.
        int labellings = field.Finder.FullRegionLabellings;

        Bounds2D box = wall.Bounds;
        SceneObject.Destroy(wall.SceneObject);
        field.Scene.Run();
        field.Update(box);

        Assert.True(field.Finder.AreConnected(left, right));
        Assert.Equal(labellings, field.Finder.FullRegionLabellings);
    }

    [Fact]
    public void A_box_update_that_changes_no_node_leaves_the_pockets_alone()
    {
        using var field = new Field();
        field.Wall(new Vector2(12f, 8f), new Vector2(1f, 16f));
        field.Finder.ScanAllNow();
        Assert.False(field.Finder.AreConnected(new Vector2(3.5f, 8.5f), new Vector2(20.5f, 8.5f)));
        int labellings = field.Finder.FullRegionLabellings;

        // This box, from (10, 6) to (14, 10), crosses the standing wall, so its nodes are tested
        // again with the same outcome.
        field.Update(Field.BoxOf(new Vector2(12f, 8f), new Vector2(4f, 4f)));
        field.Finder.ScanAll();
        for (int i = 0; i < 3; i++) field.Scene.Run();

        Assert.False(field.Finder.AreConnected(new Vector2(3.5f, 8.5f), new Vector2(20.5f, 8.5f)));
        Assert.Equal(labellings, field.Finder.FullRegionLabellings);
    }
}
