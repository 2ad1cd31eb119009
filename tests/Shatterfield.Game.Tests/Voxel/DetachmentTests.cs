/*
 * Checks what happens when a piece is no longer connected: rebuilding it finds the separate groups
 * of squares, and small ones leave as new pieces or are erased. The tests draw solid blocks on a
 * grid, let a VoxelFixture own them as one piece, cut that piece with impacts where needed, and
 * call Rebuild. They then compare piece sizes, the owner index in the grid and the meshes. An
 * impact alone splits nothing; the split is made by the rebuild. The last two tests cover the
 * count of full scans, which a rebuild may skip when no cut makes one necessary.
 */
using System.Numerics;

namespace Shatterfield.Game.Tests.Voxel;

public class DetachmentTests
{
    // A solid block of a x b points touches (a + 1) x (b + 1) squares; two blocks two empty columns apart share none.
    public static TheoryData<int, int, int, int, int, int[], int> Splits() => new()
    {
        // two blocks (width, height in points), then what the first piece keeps, the new pieces and the squares erased
        { 5, 9, 4, 7, 60, [40], 0 },
        { 3, 22, 1, 3, 92, Array.Empty<int>(), 8 },
        { 4, 9, 4, 9, 100, Array.Empty<int>(), 0 },
        { 3, 3, 2, 4, 31, Array.Empty<int>(), 0 },
        { 4, 7, 3, 3, 40, [16], 0 },
        { 4, 7, 2, 4, 40, Array.Empty<int>(), 15 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_group_below_half_the_piece_leaves_as_a_new_piece_or_is_erased_as_a_crumb(
        int aw, int ah, int bw, int bh, int kept, int[] newPieces, int erased)
    {
        // The second block starts two columns after the first one ends, so their squares do not
        // meet.
        VoxelGrid grid = VoxelFixture.Islands(40, 30, (2, 2, aw, ah), (2 + aw + 2, 2, bw, bh));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        int before = first.totalDensity;
        Assert.Equal((aw + 1) * (ah + 1) + (bw + 1) * (bh + 1), before);

        body.Rebuild(first);

        Assert.Equal(kept, first.totalDensity);
        // The first entry is the original piece, so what follows it are the pieces split off.
        Assert.Equal(newPieces, body.pieces.Skip(1).Select(p => p.totalDensity));
        Assert.Equal(before - erased, body.Living.Sum(p => p.totalDensity));
        // Counting solid squares in the grid itself shows that crumbs are gone from the density,
        // not merely dropped from a list.
        Assert.Equal(before - erased, VoxelFixture.SolidSquares(grid).Count);
    }

    [Fact]
    public void An_erased_crumb_has_no_density_left_and_is_not_meshed()
    {
        VoxelGrid grid = VoxelFixture.Islands(40, 30, (2, 2, 3, 22), (7, 2, 1, 3));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        body.Rebuild(first);
        for (int y = 2; y < 5; y++) Assert.Equal(0f, grid.GetDensity(7, y));
        // Mesh vertices are relative to the grid's offset, which is added back to get grid
        // columns. The kept block ends at point 4 and the crumb sat at point 7, so 6 separates
        // them.
        Assert.DoesNotContain(body.meshes[first].vertices, v => v.X + grid.offset.X > 6f);
    }

    [Fact]
    public void Squares_touching_only_at_a_corner_are_separate_groups()
    {
        VoxelGrid grid = VoxelFixture.Islands(30, 30, (2, 2, 12, 12));
        var squares = new List<int>();
        // Gives the piece 7 x 7 = 49 squares and 6 x 6 = 36 squares whose nearest members are (7,
        // 7) and (8, 8), meeting at a corner. The block under them is solid throughout, so
        // ownership is what divides them, not empty space.
        for (int x = 1; x <= 7; x++)
            for (int y = 1; y <= 7; y++)
                squares.Add(grid.GetIndex(x, y));
        for (int x = 8; x <= 13; x++)
            for (int y = 8; y <= 13; y++)
                squares.Add(grid.GetIndex(x, y));
        var body = new VoxelFixture(grid);
        VoxelPiece piece = body.Spawn(squares);
        Assert.Equal(85, piece.totalDensity);
        body.Rebuild(piece);
        // Of 85 squares half is 42, so the group of 36 leaves and the 49 stay.
        Assert.Equal(49, piece.totalDensity);
        Assert.Equal(36, body.pieces[1].totalDensity);
    }

    [Fact]
    public void A_piece_split_into_three_small_parts_hands_them_all_off_and_is_removed()
    {
        VoxelGrid grid = VoxelFixture.Islands(60, 12, (2, 2, 4, 4), (10, 2, 4, 4), (18, 2, 4, 4));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        body.Rebuild(first);
        // Each block touches 25 squares and half of 75 is 37, so the three groups are all small
        // enough to leave, and the original piece is left with nothing.
        Assert.Contains(first, body.removed);
        Assert.Equal([25, 25, 25], body.pieces.Skip(1).Select(p => p.totalDensity));
    }

    [Fact]
    public void A_crater_through_a_bar_gives_two_pieces_that_together_own_every_solid_square_once()
    {
        VoxelGrid grid = VoxelFixture.Islands(60, 16, (2, 4, 50, 6));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        // The bar spans columns 2 to 51, so a hit at column 36 leaves the shorter part on the
        // right; that part becomes the new piece, second in the list.
        first.ObjectImpact(new Vector2(36f, 7f), 10f, 4f, null);
        body.Rebuild(first);

        VoxelPiece[] living = body.Living.ToArray();
        Assert.Equal(2, living.Length);
        HashSet<int> solid = VoxelFixture.SolidSquares(grid);
        var owned = living.SelectMany(p => p.objectPoints).ToList();
        // Equal counts show that no square is owned twice, and the next check that none is missing
        // or owned while empty.
        Assert.Equal(owned.Count, owned.Distinct().Count());
        Assert.Equal(solid.OrderBy(i => i), owned.OrderBy(i => i));
        foreach (VoxelPiece piece in living)
            Assert.All(piece.objectPoints, p => Assert.Equal(piece.objectIndex, grid.chunkPointsIndex[p]));
        Assert.True(living[1].objectPoints.All(p => grid.GetCoords(p).x > 36));
        Assert.True(living[0].objectPoints.All(p => grid.GetCoords(p).x < 36));
    }

    [Fact]
    public void A_detached_piece_is_meshed_before_its_parent_continues()
    {
        VoxelGrid grid = VoxelFixture.Islands(40, 30, (2, 2, 5, 9), (9, 2, 4, 7));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        // The fixture rebuilds just the first piece, yet the piece that leaves must have its own
        // mesh afterwards.
        body.Rebuild(first);
        VoxelPiece second = body.pieces[1];
        Assert.True(body.meshes[second].TriangleCount > 0);
        // The first block ends at point 6 and the second starts at 9, so a vertex beyond 8 would
        // belong to the departed piece.
        Assert.DoesNotContain(body.meshes[first].vertices, v => v.X + grid.offset.X > 8f);
        Assert.All(second.objectPoints, p => Assert.Equal(second.objectIndex, grid.chunkPointsIndex[p]));
    }

    [Fact]
    public void A_piece_cut_off_by_the_scan_needs_no_scan_of_its_own_until_it_is_cut_again()
    {
        // A block and a long bar beside it: the bar leaves as a piece, which a crater later cuts in two.
        VoxelGrid grid = VoxelFixture.Islands(90, 24, (2, 2, 20, 18), (26, 8, 60, 5));
        var body = new VoxelFixture(grid);
        VoxelPiece first = body.SpawnFirst();
        body.Rebuild(first);
        // The block has 21 x 19 = 399 squares and the bar 61 x 6 = 366. Half of 765 is 382, so the
        // bar is the part that leaves.
        VoxelPiece bar = Assert.Single(body.pieces.Skip(1));
        int squares = bar.totalDensity;

        body.Rebuild(bar);
        // The scan that cut the bar off has already shown it to be connected, so this rebuild adds
        // no scan and changes no squares.
        Assert.Equal(0, bar.fullScans);
        Assert.Equal(squares, bar.totalDensity);
        Assert.Equal(2, body.Living.Count());

        bar.ObjectImpact(new Vector2(56f, 10f), 10f, 4f, null);
        body.Rebuild(bar);
        Assert.Equal(1, bar.fullScans);
        Assert.Equal(3, body.Living.Count());
        // The hit is close to the bar's middle, so either half may be the one that leaves; it must
        // lie wholly on one side of the cut.
        Assert.True(body.pieces[^1].objectPoints.All(p => grid.GetCoords(p).x < 56) || body.pieces[^1].objectPoints.All(p => grid.GetCoords(p).x > 56));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Skipping_a_scan_proven_unneeded_gives_the_same_pieces_as_scanning_every_time(int seed)
    {
        // Two equal bodies get the same impacts. The first may skip scans, while the second is
        // forced to scan at every rebuild and serves as the reference.
        VoxelGrid proven = VoxelFixture.Islands(64, 40, (4, 4, 56, 30));
        VoxelGrid scanned = VoxelFixture.Islands(64, 40, (4, 4, 56, 30));
        var a = new VoxelFixture(proven);
        var b = new VoxelFixture(scanned);
        a.SpawnFirst();
        b.SpawnFirst();
        var random = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            // Mostly single craters, now and then a trench of them across the body before one rebuild.
            bool trench = random.Next(4) == 0;
            // Place and radius are drawn once per round, before the loop over both bodies, so the
            // two receive identical hits.
            var at = new Vector2(random.Next(0, 64), random.Next(0, 40));
            float radius = 2f + (float)random.NextDouble() * 6f;
            foreach (VoxelFixture body in new[] { a, b })
            {
                // The living pieces are copied to an array because a rebuild can add or remove
                // pieces during the loop.
                foreach (VoxelPiece piece in body.Living.ToArray())
                {
                    if (trench)
                        for (int y = 0; y <= 40; y += 2) piece.ObjectImpact(new Vector2(at.X, y), 6f, 3f, null);
                    else
                        piece.ObjectImpact(at, radius, 2f, null);
                    if (body == b) piece.RequireFullScan();
                    body.Rebuild(piece);
                }
            }
            // Squares are sorted within each piece, as their order in the list does not matter,
            // but the pieces themselves must come in the same order.
            Assert.Equal(b.Living.Select(p => p.objectPoints.OrderBy(i => i).ToArray()), a.Living.Select(p => p.objectPoints.OrderBy(i => i).ToArray()));
        }
        // Without fewer scans on the first body, the equal results would say nothing about
        // skipping.
        Assert.True(a.pieces.Sum(p => p.fullScans) < b.pieces.Sum(p => p.fullScans));
        Assert.True(b.pieces.Count > 1, "the craters cut nothing off, so the comparison shows nothing");
    }
}
