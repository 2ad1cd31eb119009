/*
 * Runs voxel bodies in a small engine world and checks how they are spawned, carved, split,
 * shattered and kept in orbit. A VoxelSpawner owns the grid and the piece numbering, and its
 * VoxelObject pieces own the mesh, collider, body and material. Impacts and shatter calls take
 * effect over later frames, so tests act on a piece, step the world, and then read the pieces
 * again. Spawn failures are read from the world's error list.
 */
using System.Numerics;
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// Puts this class in the same xUnit collection as the other engine tests, so they run in turn and
/// not side by side.
/// </summary>
[Collection("Engine")]
public sealed class VoxelBodyTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case, so errors, pieces and physics bodies from one case cannot
    /// reach the next.
    /// </summary>
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_spawned_moon_is_one_named_piece_with_mesh_collider_mass_and_its_own_material()
    {
        VoxelSpawner moon = _world.Body(PlanetBodies.Moon, seed: 4, scale: 0.5f);
        VoxelObject piece = Assert.Single(VoxelWorld.Pieces(moon));
        Assert.Equal("Moon1", piece.SceneObject.Name);
        Assert.Equal(VoxelSpawner.VoxelLayer, piece.SceneObject.Layer);
        // objectIndex is the number the next piece will get: the first piece took 1, as in
        // "Moon1", which leaves 2.
        Assert.Equal(2, moon.objectIndex);
        Assert.True(piece.mesh!.TriangleCount > 100);
        Assert.True(piece.customCollider!.CircleCount > 50);
        Assert.Equal(piece.piece!.physicsShapeGroup, piece.customCollider.Centres.ToArray());
        // Mass follows the summed density of the piece's points, times two here, so carving a
        // piece should also make it lighter.
        Assert.Equal(1f * piece.totalDensity * 2f, piece.rb!.Mass, 3);
        Material own = piece.meshRenderer!.Material!;
        // The piece has its own copy of the spawner's material, so values set on one piece do not
        // show on others, while the splat map texture is still shared.
        Assert.NotSame(moon.objectMaterial, own);
        Assert.Same(moon.splatMap, own.GetTexture(VoxelObject.SplatMapProperty));
        Assert.Equal(48f, own.GetFloat(VoxelObject.HighlightScaleProperty));
        // Its own shatter amount, so another piece's build-up never shows through on it.
        Assert.True(own.HasOwnValue(VoxelObject.ShatterAmountProperty));
        Assert.Empty(_world.errors);
    }

    [Fact]
    public void A_new_piece_rebuilds_once_more_on_its_first_frame_and_then_waits_for_changes()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(40));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        // Read before a frame has run, so it holds the version left by the spawn's own build.
        int built = piece.mesh!.Version;
        _world.Frames(1);
        int afterFirst = piece.mesh.Version;
        Assert.True(afterFirst > built);
        // Sixty idle frames must leave the version alone; a piece that rebuilt without a change
        // would raise it.
        _world.Frames(60);
        Assert.Equal(afterFirst, piece.mesh.Version);
    }

    [Fact]
    public void Twenty_impacts_in_one_frame_rebuild_the_piece_once()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        // Lets the extra rebuild of the first frame pass, so it is not counted as the work of an
        // impact.
        _world.Frames(40);
        int before = piece.mesh!.Version;
        piece.ObjectImpact(new Vector3(25f, 0f, 0f), 4f, 1f, false);
        _world.Frames(1);
        // Measures how far one rebuild moves the version, so the test does not depend on the step
        // being exactly one.
        int oneRebuild = piece.mesh.Version - before;
        _world.Frames(60);

        before = piece.mesh.Version;
        // Hits the opposite side from the first impact, at y from -10 to 9, where there is still
        // untouched ground to remove.
        for (int i = 0; i < 20; i++) piece.ObjectImpact(new Vector3(-25f, -10f + i, 0f), 4f, 1f, false);
        _world.Frames(1);
        // If a single hit caused no rebuild, both differences could be zero and the comparison
        // below would pass without meaning.
        Assert.True(oneRebuild > 0);
        Assert.Equal(oneRebuild, piece.mesh.Version - before);
    }

    [Fact]
    public void A_trench_through_a_body_cuts_off_a_piece_that_drifts_on_with_its_parents_velocity()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        _world.Frames(2);
        piece.rb!.Velocity = new Vector2(3f, 1f);
        // The cuts run up the line x = 12 from y = -32 to 31 in 43 overlapping steps. Being off
        // centre, the line leaves a lighter part on one side, which becomes the new piece.
        for (float y = -32f; y <= 32f; y += 1.5f) piece.ObjectImpact(new Vector3(12f, y, 0f), 6f, 3f, false);
        _world.Frames(1);

        List<VoxelObject> pieces = VoxelWorld.Pieces(rock);
        Assert.Equal(2, pieces.Count);
        VoxelObject chunk = pieces.Single(p => p != piece);
        Assert.Equal("Rock2", chunk.SceneObject.Name);
        Assert.Equal(VoxelSpawner.VoxelLayer, chunk.SceneObject.Layer);
        Assert.True(chunk.totalDensity < piece.totalDensity);
        // The chunk should inherit the velocity of (3, 1) set before the cut; the small tolerance
        // leaves room for what the split itself adds.
        Assert.True(Vector2.Distance(new Vector2(3f, 1f), chunk.rb!.Velocity) < 0.2f, $"chunk velocity {chunk.rb.Velocity}");
        // Gathers the grid points of both pieces. A repeat would mean that one point belongs to
        // two pieces, which would then both draw it and collide with it.
        var owned = pieces.SelectMany(p => p.objectPoints).ToList();
        Assert.Equal(owned.Count, owned.Distinct().Count());
    }

    [Fact]
    public void Shattering_builds_up_then_breaks_the_body_into_flung_pieces_on_the_shatter_layer()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(96));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        _world.Frames(2);
        // Taken while the body is whole, as the later check needs the point from which the pieces
        // fly apart.
        Vector2 centre = piece.WorldCentreOfSquares();
        piece.ShatterPlanet();
        // The second call comes while the first is still pending and must not start another
        // shatter or hurry the build-up.
        piece.ShatterPlanet();
        _world.Frames(60);
        Material material = piece.meshRenderer!.Material!;
        Assert.Single(VoxelWorld.Pieces(rock));
        _world.Frames(115);
        // By now 175 frames have passed since the call and the amount should be about halfway. The
        // 90 frames that follow bring the break.
        float building = material.GetFloat(VoxelObject.ShatterAmountProperty);
        Assert.InRange(building, 0.35f, 0.65f);
        _world.Frames(90);

        List<VoxelObject> pieces = VoxelWorld.Pieces(rock);
        Assert.True(pieces.Count >= 3, $"only {pieces.Count} pieces after the shatter");
        // The original piece keeps its material after the break, so the build-up has to be cleared
        // from it or the cracks would go on showing.
        Assert.Equal(0f, material.GetFloat(VoxelObject.ShatterAmountProperty));
        Assert.All(pieces.Where(p => p != piece), p => Assert.Equal(VoxelSpawner.ShatterVoxelLayer, p.SceneObject.Layer));
        _world.Frames(10);
        // The list was taken ten frames ago and pieces may have been removed since, so those whose
        // object is gone are passed over.
        foreach (VoxelObject p in pieces.Where(p => p != piece && SceneObject.Exists(p.SceneObject)))
        {
            Vector2 away = p.WorldCentreOfSquares() - centre;
            // A positive dot product means the velocity points within 90 degrees of straight
            // outwards from the old centre.
            Assert.True(Vector2.Dot(p.rb!.Velocity, away) > 0f, $"{p.SceneObject.Name} does not fly away");
        }
        Assert.Null(_world.engine.FindRoot("Planet killer blast"));
    }

    [Fact]
    public void The_pieces_of_a_shattered_body_never_touch_each_other_and_each_body_keeps_a_group_of_its_own()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        // Placed 200 units away so that it does not touch the pieces, because the contact count
        // covers the whole physics world.
        VoxelSpawner neighbour = _world.Body(VoxelWorld.Small(16), seed: 3, position: new Vector3(200f, 0f, 0f));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        piece.ShatterPlanet();
        PhysicsWorld physics = _world.engine.GetSystem<PhysicsWorld>()!;
        int mostContacts = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            _world.Frames(1);
            // Keeps the highest count over the whole run, since a contact lasting a few frames
            // would be missed by one look at the end.
            mostContacts = Math.Max(mostContacts, physics.ContactCount);
        }

        List<VoxelObject> pieces = VoxelWorld.Pieces(rock);
        Assert.True(pieces.Count >= 3, $"only {pieces.Count} pieces after the shatter");
        // The pieces start out lying against each other along every crack.
        Assert.Equal(0, mostContacts);
        // The group is the spawner object itself, so pieces of one body share it by reference and
        // two bodies cannot have the same one.
        Assert.All(pieces, p => Assert.Same(rock, p.rb!.CollisionGroup));
        Assert.Same(neighbour, VoxelWorld.Pieces(neighbour)[0].rb!.CollisionGroup);
    }

    [Fact]
    public void Shattering_an_already_shattered_piece_does_nothing()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(64));
        VoxelObject piece = VoxelWorld.Pieces(rock)[0];
        piece.ShatterPlanet();
        // Long enough for the build-up and the break to finish, so the second call meets a piece
        // that has already been shattered.
        _world.Frames(300);
        int count = VoxelWorld.Pieces(rock).Count;
        piece.ShatterPlanet();
        _world.Frames(300);
        Assert.Equal(count, VoxelWorld.Pieces(rock).Count);
    }

    [Fact]
    public void An_orbiting_body_circles_the_origin_until_a_heavy_hit_ends_the_orbit_and_it_fades()
    {
        VoxelSpawner planet = _world.Body(VoxelWorld.Small(40), seed: 2);
        VoxelSpawner moon = _world.Body(VoxelWorld.Small(40), seed: 3, position: new Vector3(100f, 0f, 0f), orbit: planet);
        Assert.Equal(1f, moon.orbitMagnitude);
        VoxelObject piece = VoxelWorld.Pieces(moon)[0];
        // Speed falls with distance: at 100 from the origin it is (250 - 100) / 1000 = 0.15.
        Assert.Equal((250f - 100f) / 1000f, piece.orbitSpeed, 4);
        _world.Frames(10);
        Vector2 p = piece.SceneObject.Position2D;
        // Swapping the coordinates and negating one turns the radius clockwise by a right angle:
        // (100, 0) becomes (0, -100). The position is read before the frame, as that frame's
        // velocity is derived from it.
        Vector2 expected = new Vector2(p.Y, -p.X) * VoxelObject.OrbitTurnRate * piece.orbitSpeed;
        _world.Frames(1);
        Assert.True(Vector2.Distance(expected, piece.rb!.Velocity) < 0.05f * expected.Length() + 1e-3f, $"{piece.rb.Velocity} against {expected}");
        Assert.True(piece.rb.Velocity.Y < 0f, "the moon at +x should move clockwise, downwards");

        piece.ObjectImpact(new Vector3(piece.SceneObject.Position2D, 0f), 3f, 1f, false);
        // The link to the orbited body is cut at once by the hit, while orbitMagnitude fades
        // slowly: to about a half after 500 frames and to zero or less after 1020.
        Assert.Null(moon.orbitObject);
        _world.Frames(500);
        Assert.InRange(moon.orbitMagnitude, 0.45f, 0.55f);
        _world.Frames(520);
        Assert.True(moon.orbitMagnitude <= 0f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    public void A_moon_turns_the_same_43_degrees_in_10_seconds_whatever_the_frame_rate(int framesPerSecond)
    {
        VoxelSpawner planet = _world.Body(VoxelWorld.Small(40), seed: 2);
        VoxelSpawner moon = _world.Body(VoxelWorld.Small(40), seed: 3, position: new Vector3(100f, 0f, 0f), orbit: planet);
        VoxelObject piece = VoxelWorld.Pieces(moon)[0];
        float start = MathF.Atan2(piece.SceneObject.Position2D.Y, piece.SceneObject.Position2D.X);
        // Ten seconds of game time at each rate, for example 200 frames of 0.05 s at 20 per
        // second. A turn applied per frame instead of per second would give four different angles.
        for (int i = 0; i < 10 * framesPerSecond; i++) _world.engine.RunFrame(1.0 / framesPerSecond);

        Vector2 end = piece.SceneObject.Position2D;
        // Start minus end makes a clockwise turn positive. Atan2 wraps at 180 degrees, so this
        // holds because the expected turn is well below that.
        float turned = (start - MathF.Atan2(end.Y, end.X)) * (180f / MathF.PI);
        Assert.True(moon.IsOrbiting);
        Assert.InRange(turned, 41f, 45f);
        Assert.InRange(end.Length(), 98f, 102f);
    }

    [Fact]
    public void A_body_whose_orbit_body_is_removed_coasts_on_with_its_last_velocity()
    {
        VoxelSpawner planet = _world.Body(VoxelWorld.Small(40), seed: 2);
        VoxelSpawner moon = _world.Body(VoxelWorld.Small(40), seed: 3, position: new Vector3(100f, 0f, 0f), orbit: planet);
        VoxelObject piece = VoxelWorld.Pieces(moon)[0];
        _world.Frames(10);
        // Destroys the body being orbited, not the moon, so the moon loses its orbit without being
        // hit.
        SceneObject.Destroy(planet.SceneObject);
        _world.Frames(1);
        Vector2 last = piece.rb!.Velocity;
        _world.Frames(30);
        Assert.True(Vector2.Distance(last, piece.rb.Velocity) < 1e-3f, $"{piece.rb.Velocity} against {last}");
        // The fade has begun even though the velocity stays constant, so the coasting does not
        // come from an orbit still at full strength.
        Assert.True(moon.orbitMagnitude < 1f);
    }

    [Fact]
    public void A_hit_on_a_small_piece_keeps_the_orbit()
    {
        VoxelSpawner planet = _world.Body(VoxelWorld.Small(40), seed: 2);
        VoxelSpawner moon = _world.Body(VoxelWorld.Small(16), seed: 3, position: new Vector3(100f, 0f, 0f), orbit: planet);
        VoxelObject piece = VoxelWorld.Pieces(moon)[0];
        // Makes sure the piece really falls under the small piece limit, which is what spares the
        // orbit; the same hit on the larger moon ends it.
        Assert.True(piece.objectPoints.Count <= VoxelPiece.SmallPieceSquares);
        piece.ObjectImpact(new Vector3(piece.SceneObject.Position2D, 0f), 3f, 1f, false);
        Assert.Same(planet, moon.orbitObject);
    }

    /// <summary>
    /// The first case gives the spawner no map at all. The second is one point wider than the
    /// maximum, with a small height, so the width alone is what rules it out.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(VoxelGrid.MaximumMapSize + 1, 4)]
    public void A_map_of_a_size_no_grid_takes_is_an_error_naming_the_body_and_nothing_is_spawned(int width, int height)
    {
        var body = new SceneObject(_world.engine, "Broken");
        VoxelSpawner spawner = body.AddBehaviour<VoxelSpawner>(s =>
        {
            s.objectName = "Gloom";
            s.voxelObjectPrefab = VoxelBodyTemplates.Piece("Gloom piece");
            s.planetMap = width > 0 ? new Texture2D(width, height) : null;
        });
        // A sound body spawned after the broken one shows that the failure stays with its own
        // spawner.
        VoxelSpawner other = _world.Body(VoxelWorld.Small(24));
        _world.Frames(3);
        Assert.Empty(VoxelWorld.Pieces(spawner));
        Assert.Null(spawner.grid);
        string error = Assert.Single(_world.errors);
        Assert.Contains("Gloom", error);
        Assert.Contains("not spawned", error);
        Assert.Single(VoxelWorld.Pieces(other));
    }

    [Fact]
    public void Piece_number_one_gets_no_effect_force_or_velocity_even_when_made_shattering()
    {
        VoxelSpawner rock = _world.Body(VoxelWorld.Small(40));
        VoxelObject first = VoxelWorld.Pieces(rock)[0];
        _world.Frames(2);
        // Gives the parent a velocity, so a copy that wrongly inherited it would not be at rest
        // below.
        first.rb!.Velocity = new Vector2(5f, 0f);
        var group = first.objectPoints.Take(200).ToList();
        // Winds the numbering back so that the next spawn becomes piece number one again, this
        // time with a parent and the shatter flag.
        rock.objectIndex = 1;
        VoxelObject again = rock.SpawnObject(group, first.SceneObject, sort: true, shatter: true)!;
        Assert.Equal(VoxelSpawner.ShatterVoxelLayer, again.SceneObject.Layer);
        Assert.Equal(Vector2.Zero, again.rb!.Velocity);
        Assert.DoesNotContain(_world.engine.Objects, o => o.Name == "Voxel destroy");

        // The same call with the next 200 points now makes piece number two and does bring the
        // effect, which shows that the number made the difference.
        rock.SpawnObject(first.objectPoints.Skip(200).Take(200).ToList(), first.SceneObject, sort: true, shatter: true);
        Assert.Contains(_world.engine.Objects, o => o.Name == "Voxel destroy");
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void An_unreadable_planet_map_is_an_error_naming_the_body_and_nothing_is_spawned(byte[] file)
    {
        Texture2D? map = VoxelSpawner.ReadPlanetMap("Gloom", file);
        Assert.Null(map);
        VoxelSpawner spawner = new SceneObject(_world.engine, "Broken").AddBehaviour<VoxelSpawner>(s =>
        {
            s.objectName = "Gloom";
            s.voxelObjectPrefab = VoxelBodyTemplates.Piece("Gloom piece");
            s.planetMap = map;
        });
        _world.Frames(2);
        Assert.Empty(VoxelWorld.Pieces(spawner));
        // Two errors are expected, one from reading the file and one from the spawner finding no
        // map, and both must name the body.
        Assert.Equal(2, _world.errors.Count);
        Assert.All(_world.errors, e => Assert.Contains("Gloom", e));
    }

    [Fact]
    public void A_stored_planet_map_is_read_back_into_the_same_body()
    {
        PlanetPicture picture = PlanetMapGenerator.Generate(PlanetBodies.Moon, 5);
        // PNG keeps pixels without loss, so the map read back can be compared exactly; a flipped
        // row order or a changed channel would show up.
        byte[] png = VoxelBodyTemplates.ToTexture(picture, "Moon map", TextureWrap.Clamp).EncodeToPng();
        Texture2D map = VoxelSpawner.ReadPlanetMap("Moon", png)!;
        Assert.Equal(picture.Pixels, map.Pixels.ToArray());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(0f, 0f, 0f, 0f, 2)]
    [InlineData(1f, 1f, 1f, 1f, 7)]
    [InlineData(0f, 0f, 3f, 4f, 7)]
    public void The_shatter_direction_is_a_unit_vector_even_when_the_centres_coincide(float ax, float ay, float bx, float by, int number)
    {
        Vector2 d = VoxelSpawner.ShatterDirection(new Vector2(ax, ay), new Vector2(bx, by), number);
        Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y));
        Assert.Equal(1f, d.Length(), 4);
        // From (0, 0) to (3, 4) the length is 5, which gives (0.6, 0.8), pointing from the first
        // centre to the second. The rows with equal centres skip this check, as they have no such
        // direction.
        if (bx != ax || by != ay) Assert.Equal(new Vector2(0.6f, 0.8f), d);
    }

    [Fact]
    public void Coincident_pieces_are_flung_in_different_directions()
    {
        // The centres are the same in both calls, so the piece number alone must set the
        // direction. Unit vectors more than 0.5 apart differ by about 29 degrees or more.
        Vector2 a = VoxelSpawner.ShatterDirection(Vector2.One, Vector2.One, 2);
        Vector2 b = VoxelSpawner.ShatterDirection(Vector2.One, Vector2.One, 3);
        Assert.True(Vector2.Distance(a, b) > 0.5f);
    }
}
