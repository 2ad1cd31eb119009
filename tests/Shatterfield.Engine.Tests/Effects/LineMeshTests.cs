/*
 * Checks the ribbon mesh that LineRenderer builds from its points: vertex and index counts, width
 * taper, colours, mitred corners, depth, drawing space and version. Line spawns a renderer with
 * its points, the test sets further properties, and MeshOf then fetches the mesh. Vertices come in
 * pairs, so point i owns vertices 2i and 2i + 1, and the index arithmetic in the tests rests on
 * that layout. A property must be set before the fetch it is meant to affect, but no frame has to
 * run in between.
 */
using System.Numerics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

/// <summary>
/// xUnit runs classes that share a collection one after another, never in parallel with each other.
/// </summary>
[Collection(EffectsCollection.Name)]
public sealed class LineMeshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no points or objects carry
    /// over between cases.
    /// </summary>
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private LineRenderer Line(params Vector3[] points)
    {
        var line = _scene.Spawn<LineRenderer>(name: "Beam");
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// GetMesh returns null when there is nothing to draw; throwing here makes that a clear
    /// failure. Tests that expect null call GetMesh directly.
    /// </summary>
    private static Mesh MeshOf(LineRenderer line, out MeshSpace space) => line.GetMesh(out space) ?? throw new Xunit.Sdk.XunitException("no mesh");

    /// <summary>Distance between the two vertices of a point's pair: the line's width there.</summary>
    private static float WidthAtPair(Mesh mesh, int pair) => Vector3.Distance(mesh.Vertices[pair * 2], mesh.Vertices[pair * 2 + 1]);

    /// <summary>
    /// An open line of n points needs 2n vertices and 6(n - 1) indices. A loop repeats its first
    /// point as a closing pair, giving 2(n + 1) vertices and 6n indices: 3 looped points make 8 and
    /// 18.
    /// </summary>
    [Theory]
    [InlineData(2, false, 4, 6)]
    [InlineData(5, false, 10, 24)]
    [InlineData(3, true, 8, 18)]
    [InlineData(4, true, 10, 24)]
    public void Line_mesh_has_a_vertex_pair_per_point_and_two_triangles_per_segment(int points, bool loop, int vertices, int indices)
    {
        // Y alternates between 0 and 1.5 while X advances by 2, so inner points are real corners
        // and no two points coincide.
        Vector3[] zigzag = Enumerable.Range(0, points).Select(i => new Vector3(i * 2f, i % 2 == 0 ? 0f : 1.5f, 0f)).ToArray();
        LineRenderer line = Line(zigzag);
        line.Loop = loop;

        Mesh mesh = MeshOf(line, out _);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.IndexCount);
        Assert.Equal(vertices, mesh.Colours.Length);
        Assert.Equal(vertices, mesh.UV.Length);
        foreach (int index in mesh.Triangles) Assert.InRange(index, 0, vertices - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Line_with_fewer_than_two_points_draws_nothing(int points)
    {
        LineRenderer line = Line(Enumerable.Repeat(Vector3.One, points).ToArray());
        Assert.Null(line.GetMesh(out _));
    }

    [Fact]
    public void Straight_line_tapers_from_start_width_to_end_width_by_distance()
    {
        LineRenderer line = Line(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 0f));
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;

        Mesh mesh = MeshOf(line, out _);

        Assert.Equal(1f, WidthAtPair(mesh, 0), 4);
        // The point at x = 1 is a quarter of the way along a length of 4, so its width is 1 - 0.8
        // * 0.25 = 0.8. Tapering by point index would give 0.6 instead.
        Assert.Equal(0.8f, WidthAtPair(mesh, 1), 4);
        Assert.Equal(0.2f, WidthAtPair(mesh, 2), 4);
        // Across the line, in the plane: every vertex sits straight above or below its point.
        for (int i = 0; i < 3; i++) Assert.Equal(line.GetPosition(i).X, mesh.Vertices[i * 2].X, 4);
    }

    [Fact]
    public void Line_colours_run_from_start_to_end_or_follow_a_gradient()
    {
        LineRenderer line = Line(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        line.StartColour = Colour.Red;
        line.EndColour = Colour.Blue.WithAlpha(0f);

        Mesh mesh = MeshOf(line, out _);
        Assert.Equal(new Colour32(255, 0, 0, 255), mesh.Colours[0]);
        // Vertex 2 belongs to the middle point, halfway along: 127.5 rounds up to 128, and alpha
        // fades with the colour. Vertex 5 below is the last one of the end point.
        Assert.Equal(new Colour32(128, 0, 128, 128), mesh.Colours[2]);
        Assert.Equal(new Colour32(0, 0, 255, 0), mesh.Colours[5]);

        // StartColour and EndColour stay set, so the green result shows that a gradient takes
        // precedence over them.
        line.ColourGradient = Gradient.Constant(Colour.Green);
        mesh = MeshOf(line, out _);
        Assert.Equal(new Colour32(0, 255, 0, 255), mesh.Colours[3]);
    }

    [Fact]
    public void Right_angle_corner_is_mitred_so_both_edges_keep_the_full_width()
    {
        LineRenderer line = Line(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f));
        line.SetWidth(1f);

        Mesh mesh = MeshOf(line, out _);

        // The outer corner sits half a width beyond both edges, the inner one half a width inside.
        Vector3[] corner = { mesh.Vertices[2], mesh.Vertices[3] };
        // With a corner at (4, 0) and a half width of 0.5, the outer vertex is (4.5, -0.5) and the
        // inner one (3.5, 0.5). Searching the pair leaves open which of the two comes first.
        Assert.Contains(corner, v => Math.Abs(v.X - 4.5f) < 1e-4f && Math.Abs(v.Y + 0.5f) < 1e-4f);
        Assert.Contains(corner, v => Math.Abs(v.X - 3.5f) < 1e-4f && Math.Abs(v.Y - 0.5f) < 1e-4f);
    }

    [Fact]
    public void Closed_square_mitres_every_corner_including_the_seam()
    {
        LineRenderer line = Line(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f), new Vector3(0f, 4f, 0f));
        line.Loop = true;
        line.SetWidth(1f);

        Mesh mesh = MeshOf(line, out _);

        // Four looped points give five pairs; pair 4 wraps round to point 0 through the remainder.
        for (int pair = 0; pair < 5; pair++)
        {
            Vector3 corner = line.GetPosition(pair % 4);
            foreach (Vector3 v in new[] { mesh.Vertices[pair * 2], mesh.Vertices[pair * 2 + 1] })
            {
                Assert.Equal(0.5f, MathF.Abs(v.X - corner.X), 4);
                Assert.Equal(0.5f, MathF.Abs(v.Y - corner.Y), 4);
            }
        }
        // Vertices 8 and 9 are the closing pair. They must equal the first pair exactly, or the
        // ribbon would show a gap or notch at the seam.
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[8]);
        Assert.Equal(mesh.Vertices[1], mesh.Vertices[9]);
    }

    [Fact]
    public void Hairpin_corner_is_cut_short_by_the_miter_limit()
    {
        // The path doubles back at an angle of about 0.01 radians, where an unlimited mitre would
        // reach about 0.5 / sin(0.005), or 100 units, past the point.
        LineRenderer line = Line(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0.1f, 0f));
        line.SetWidth(1f);
        line.MiterLimit = 2f;

        Mesh mesh = MeshOf(line, out _);

        Vector3 tip = line.GetPosition(1);
        // The limit counts in half widths: 2 * 0.5 = 1 unit from the point, plus a little for
        // rounding.
        Assert.True(Vector3.Distance(mesh.Vertices[2], tip) <= 1.0001f);
        Assert.True(Vector3.Distance(mesh.Vertices[3], tip) <= 1.0001f);
    }

    [Fact]
    public void Beam_depth_of_each_point_carries_into_its_vertices()
    {
        LineRenderer line = Line(new Vector3(0f, 0f, 1f), new Vector3(30f, 0f, 0f));

        Mesh mesh = MeshOf(line, out MeshSpace space);

        Assert.Equal(MeshSpace.World, space);
        // Vertex 0 belongs to the first point and vertex 3 to the second, so their depths must
        // stay apart and arrive unchanged.
        Assert.Equal(1f, mesh.Vertices[0].Z);
        Assert.Equal(0f, mesh.Vertices[3].Z);
    }

    [Fact]
    public void Local_space_line_draws_in_its_objects_space()
    {
        LineRenderer line = Line(Vector3.Zero, Vector3.UnitX);
        line.UseWorldSpace = false;
        line.GetMesh(out MeshSpace space);
        Assert.Equal(MeshSpace.Local, space);
    }

    [Fact]
    public void Point_count_changes_keep_earlier_points_and_hide_at_zero()
    {
        LineRenderer line = Line(new Vector3(1f, 2f, 0f), new Vector3(3f, 4f, 0f));
        // Growing from 2 to 5 keeps points 0 and 1 and fills the new ones with zero.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(3f, 4f, 0f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));

        line.PositionCount = 0;
        Assert.Null(line.GetMesh(out _));
        // SetPosition does not grow the line, so with a count of zero even index 0 is out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.One));
    }

    [Fact]
    public void Unchanged_line_keeps_its_mesh_version()
    {
        LineRenderer line = Line(Vector3.Zero, new Vector3(5f, 0f, 0f));
        int version = MeshOf(line, out _).Version;

        _scene.Frames(3);
        // Writing the value a point already has must not count as a change, nor may idle frames;
        // the move to x = 6 below must.
        line.SetPosition(1, new Vector3(5f, 0f, 0f));
        Assert.Equal(version, MeshOf(line, out _).Version);

        line.SetPosition(1, new Vector3(6f, 0f, 0f));
        Assert.NotEqual(version, MeshOf(line, out _).Version);
    }

    [Fact]
    public void Repeated_points_do_not_break_the_ribbon()
    {
        // The first and last segments have zero length and so no direction of their own;
        // normalising one would give NaN. The ribbon must still be finite and 0.5 wide at both
        // ends.
        LineRenderer line = Line(Vector3.Zero, Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f));
        line.SetWidth(0.5f);

        Mesh mesh = MeshOf(line, out _);

        foreach (Vector3 v in mesh.Vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
        Assert.Equal(0.5f, WidthAtPair(mesh, 0), 4);
        Assert.Equal(0.5f, WidthAtPair(mesh, 3), 4);
    }
}
