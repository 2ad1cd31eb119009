/*
 * Checks which layers collide, from three sides: pairs set in code, the layer matrix read from
 * JSON, and objects whose layer changes or is out of range. The behavioural tests throw a ball at
 * a wall and read from its position whether it passed. The loading tests feed good and bad text or
 * files and check both the resulting matrix and what a LogRecorder caught. A recorder has to exist
 * before the action whose messages it should catch.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    [Theory]
    [InlineData(8, 3, true)]
    [InlineData(7, 3, false)]
    [InlineData(3, 8, true)]
    public void A_ball_passes_a_wall_only_when_their_layers_do_not_collide(int ballLayer, int wallLayer, bool passes)
    {
        using var scene = new PhysicsScene();
        // The pair is set as 8 and 3 but asked for as 3 and 8, and the cases put the ball on
        // either side, so the matrix must be symmetric. Layer 7 is the control that still
        // collides.
        scene.World.SetLayersCollide(8, 3, false);
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(30f, 0f), ballLayer);
        scene.Wall("wall", new Vector2(2f, 0f), new Vector2(0.5f, 4f), wallLayer);

        scene.Run(10);

        Assert.False(scene.World.LayersCollide(3, 8));
        Assert.Equal(passes, ball.SceneObject.Position.X > 3f);
    }

    [Fact]
    public void A_collider_follows_its_object_moving_to_another_layer()
    {
        using var scene = new PhysicsScene();
        scene.World.SetLayersCollide(0, 4, false);
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(30f, 0f));
        BoxCollider wall = scene.Wall("wall", new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        // One step puts the wall into the world on layer 0 and moves the ball only to x = 0.6, so
        // the layer changes on a live collider before the two meet.
        scene.Run();
        wall.SceneObject.Layer = 4;

        scene.Run(10);

        Assert.True(ball.SceneObject.Position.X > 3f);
        Assert.Equal(0, scene.World.OverlapPoint(new Vector2(2f, 0f), new Collider2D[4], LayerMask.Of(0)));
        Assert.Equal(1, scene.World.OverlapPoint(new Vector2(2f, 0f), new Collider2D[4], LayerMask.Of(4)));
    }

    [Fact]
    public void The_shipped_layer_file_keeps_the_interface_layer_out_of_every_collision()
    {
        using var engine = new GameEngine();
        Log.WriteToStandardError = false;
        // No path is given and no pair is set here, so the names and pairs below have to come from
        // the world's default layer file.
        PhysicsWorld world = engine.AddSystem(new PhysicsWorld());

        Assert.False(world.LayersCollide(5, 0));
        Assert.False(world.LayersCollide(5, 5));
        Assert.True(world.LayersCollide(3, 8));
        Assert.Equal("Voxel", world.GetLayerName(3));
        Assert.Equal(11, world.LayerOf("ShatterVoxel"));
    }

    [Fact]
    public void Pairs_by_number_by_name_and_by_star_are_read()
    {
        using var scene = new PhysicsScene();
        const string json = """
            {
              "_note": "comments are keys starting with an underscore",
              "layers": { "3": "Voxel", "11": "ShatterVoxel", "9": "Ghost" },
              "doNotCollide": [ ["Voxel", "ShatterVoxel"], [4, 4], ["Ghost", "*"] ]
            }
            """;

        Assert.True(scene.World.LoadLayerMatrixJson(json, "test.json"));

        // Voxel is 3 and ShatterVoxel is 11, and the pair is asked for in reverse order. Only the
        // pair itself is switched off: layer 3 still collides with 3 and with 4.
        Assert.False(scene.World.LayersCollide(11, 3));
        Assert.False(scene.World.LayersCollide(4, 4));
        Assert.True(scene.World.LayersCollide(4, 3));
        Assert.False(scene.World.LayersCollide(0, 9));
        // The star must reach from layer 0 up to 30, the highest layer in the matrix.
        Assert.False(scene.World.LayersCollide(9, 30));
        Assert.True(scene.World.LayersCollide(3, 3));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "doNotCollide": [[1]] }""")]
    [InlineData("""{ "doNotCollide": [[1, 31]] }""")]
    [InlineData("""{ "doNotCollide": [[-1, 2]] }""")]
    [InlineData("""{ "doNotCollide": [["Nobody", 2]] }""")]
    [InlineData("""{ "doNotCollide": [[1.5, 2]] }""")]
    [InlineData("""{ "doNotCollide": { "1": 2 } }""")]
    [InlineData("""{ "layers": { "40": "Far" } }""")]
    [InlineData("""{ "layers": { "1": "Same", "2": "Same" } }""")]
    [InlineData("""{ "layerz": {} }""")]
    public void A_bad_layer_file_is_reported_by_name_and_the_matrix_stays(string json)
    {
        using var scene = new PhysicsScene();
        // This pair is switched off first as a marker: if a refused file reset the matrix, 6 and 7
        // would collide again. Layers 1 and 2 show the reverse, that no part of a refused file was
        // applied.
        scene.World.SetLayersCollide(6, 7, false);
        using var log = new LogRecorder();
        Assert.False(scene.World.LoadLayerMatrixJson(json, "broken-layers.json"));

        Assert.Single(log.Errors);
        Assert.Contains("broken-layers.json", log.Errors[0]);
        Assert.False(scene.World.LayersCollide(6, 7));
        Assert.True(scene.World.LayersCollide(1, 2));
    }

    [Fact]
    public void A_missing_layer_file_is_reported_by_its_path()
    {
        using var folder = new TempFolder();
        string path = folder.File(Path.Combine("no-such-folder", "physics-layers.json"));
        // The recorder comes before the scene because the world reads its layer file while the
        // scene is being built.
        using var log = new LogRecorder();
        using var scene = new PhysicsScene(path);
        // The default layer file keeps 5 and 0 apart, so a true answer shows that it was not
        // quietly used in place of the missing one.
        Assert.True(scene.World.LayersCollide(5, 0));

        Assert.Contains(log.Errors, e => e.Contains(path));
    }

    [Theory]
    [InlineData("""{ "doNotCollide": [[3, "Nowhere"]] }""", false)]
    [InlineData(null, true)]
    public void A_layer_file_on_disk_that_cannot_be_used_is_reported_by_its_path(string? json, bool oversized)
    {
        using var folder = new TempFolder();
        // The oversized text is blanks followed by an empty object, which is valid JSON, so only
        // its length can cause the refusal. That case passes no text of its own, and json is not
        // read for it.
        string path = folder.Write("physics-layers.json", oversized ? new string(' ', LayerMatrixFile.MaxBytes + 1) + "{}" : json!);
        using var log = new LogRecorder();
        using (var scene = new PhysicsScene(path))
            Assert.True(scene.World.LayersCollide(3, 4));

        Assert.Contains(log.Errors, e => e.Contains(path));
    }

    [Fact]
    public void An_object_on_a_layer_beyond_30_is_warned_about_and_collides_as_layer_0()
    {
        using var scene = new PhysicsScene();
        using var log = new LogRecorder();
        scene.Wall("odd", new Vector2(2f, 0f), new Vector2(0.5f, 4f), layer: 40);
        PhysicsBody ball = scene.Ball("ball", Vector2.Zero, 0.5f, new Vector2(30f, 0f));
        scene.Run(10);
        Assert.True(ball.SceneObject.Position.X < 2f);

        // Exactly one warning must name the object and its layer, although the scene has run 10
        // steps since.
        Assert.Single(log.Warnings, w => w.Contains("\"odd\"") && w.Contains("40"));
        Assert.Equal(1, scene.World.OverlapPoint(new Vector2(2f, 0f), new Collider2D[2], LayerMask.Of(0)));
    }
}
