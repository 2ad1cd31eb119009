/*
 * Checks where a ScenerySpawner puts its decorations, and that the pictures made by
 * SceneryPictures leave the middle of a world empty. Most tests draw a small picture with Picture,
 * hand it to Strew, which builds the scene and runs one frame, and then read the children the
 * spawner has placed. The constructor seeds GameRandom before the engine exists, and the log
 * recorder gathers the problems that two of the tests count.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// Tests that share a collection run one after another, which matters here because GameRandom is
/// seeded through a static call that a parallel test could disturb.
/// </summary>
[Collection("Engine")]
public sealed class SceneryStrewingTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly LogRecorder _log;

    public SceneryStrewingTests()
    {
        // With a fixed seed the draws from GameRandom repeat on each run, so the range checks on
        // counts and angles below do not pass or fail by luck.
        GameRandom.Seed(7);
        _engine = new GameEngine();
        _log = new LogRecorder();
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// An opaque pixel gets an alpha of just 1, so the tests also hold the spawner to treating the
    /// faintest pixel as a place for a decoration and only alpha 0 as clear.
    /// </summary>
    private static Texture2D Picture(int width, int height, Func<int, int, bool> opaque)
    {
        var picture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, opaque(x, y) ? new Colour32(255, 255, 255, 1) : new Colour32(255, 255, 255, 0));
        return picture;
    }

    private static Template Decoration(string name) => new(name, _ => { });

    private ScenerySpawner Strew(Texture2D? picture, params Template?[] decorations)
    {
        // The holder stands away from the origin on purpose: the tests expect decorations on a
        // lattice around zero with Z at 0, so they fail if the parent's offset leaks into the
        // placement. Its name is also the one the warnings must carry.
        var holder = new SceneObject(_engine, "World") { Position = new Vector3(30f, -20f, 4f) };
        var scenery = new SceneObject(_engine, "Scenery");
        scenery.SetParent(holder, keepWorldPlacement: false);
        ScenerySpawner spawner = scenery.AddBehaviour<ScenerySpawner>(s =>
        {
            s.spawnTexture = picture;
            s.elementsToSpawn = decorations;
        });
        // The decorations are read straight after this call, so the spawner must do all its
        // placing within this one frame.
        _engine.RunFrame(0.02);
        return spawner;
    }

    [Fact]
    public void A_full_fifty_by_fifty_picture_fills_a_ten_unit_lattice_from_minus_250_to_240_once_each()
    {
        ScenerySpawner spawner = Strew(Picture(50, 50, (_, _) => true), Decoration("Glint"));

        IReadOnlyList<SceneObject> placed = spawner.SceneObject.Children;
        Assert.Equal(2500, placed.Count);
        var lattice = new HashSet<(int, int)>();
        foreach (SceneObject d in placed)
        {
            var p = new Vector2(d.Position.X, d.Position.Y);
            // Rounding to the nearest ten finds the node a decoration belongs to, for example
            // -248.7 gives -250. This holds only while the jitter stays below 5, half a step;
            // beyond that a decoration would be counted at its neighbour.
            Vector2 node = new(MathF.Round(p.X / 10f) * 10f, MathF.Round(p.Y / 10f) * 10f);
            Assert.True(Vector2.Distance(p, node) <= ScenerySpawner.Jitter + 1e-3f, $"{p} strays more than the jitter from {node}");
            Assert.InRange(node.X, -250f, 240f);
            Assert.InRange(node.Y, -250f, 240f);
            lattice.Add(((int)node.X, (int)node.Y));
            Assert.Equal(0f, d.Position.Z, 4);
        }
        // The set drops repeats, so 2500 entries from 2500 decorations means no node was used
        // twice. From -250 to 240 in tens is 50 nodes a side, and 50 x 50 is 2500.
        Assert.Equal(2500, lattice.Count);
    }

    [Fact]
    public void Each_decoration_is_turned_by_whole_degrees_and_sized_between_seven_and_thirteen_tenths()
    {
        ScenerySpawner spawner = Strew(Picture(20, 20, (_, _) => true), Decoration("Glint"));
        var angles = new HashSet<float>();
        foreach (SceneObject d in spawner.SceneObject.Children)
        {
            float angle = d.AngleZ;
            Assert.Equal(MathF.Round(angle), angle, 2);
            // A turn of -180 reads back as +180.
            float whole = MathF.Round(angle) == 180f ? -180f : MathF.Round(angle);
            Assert.InRange(whole, -180f, 179f);
            angles.Add(whole);
            Vector3 scale = d.LocalScale;
            Assert.Equal(scale.X, scale.Y, 5);
            Assert.InRange(scale.X, ScenerySpawner.MinScale, ScenerySpawner.MaxScale);
        }
        // 400 decorations draw from 360 possible turns, so more than 100 different ones is a loose
        // floor that still catches a constant or a narrow range.
        Assert.True(angles.Count > 100, "the turns are not spread");
    }

    /// <summary>
    /// A square, a wide and a tall picture, so that swapping width and height in the mapping shows
    /// up.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 10, 10 }, { 20, 5 }, { 5, 40 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Any_picture_is_spread_over_the_whole_square_whatever_its_size(int width, int height)
    {
        // Only the four corner pixels are opaque, which is enough to show how far the picture is
        // stretched along each axis.
        ScenerySpawner spawner = Strew(Picture(width, height, (x, y) => (x == 0 || x == width - 1) && (y == 0 || y == height - 1)), Decoration("Glint"));

        var corners = spawner.SceneObject.Children.Select(d => new Vector2(d.Position.X, d.Position.Y)).ToList();
        Assert.Equal(4, corners.Count);
        // A column x lands at -250 + x * 500 / width, so the last one falls one step short of 250.
        // For 20 by 5 the steps are 25 and 100, which gives 225 and 150.
        float far = 250f - 500f / width, top = 250f - 500f / height;
        foreach (Vector2 expected in new[] { new Vector2(-250f, -250f), new Vector2(far, -250f), new Vector2(-250f, top), new Vector2(far, top) })
            Assert.Contains(corners, c => Vector2.Distance(c, expected) <= ScenerySpawner.Jitter + 1e-3f);
    }

    [Fact]
    public void Clear_pixels_place_nothing_and_the_picks_spread_over_every_decoration_but_missing_ones()
    {
        Template a = Decoration("A"), b = Decoration("B"), c = Decoration("C");
        // The chequered picture has 900 pixels, half of them opaque, so 450 decorations are due. A
        // null entry that used up a pick would bring the total below that.
        ScenerySpawner spawner = Strew(Picture(30, 30, (x, y) => (x + y) % 2 == 0), a, null, b, c);

        var names = spawner.SceneObject.Children.GroupBy(d => d.Name).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(450, names.Values.Sum());
        Assert.Equal(["A", "B", "C"], names.Keys.Order(StringComparer.Ordinal));
        // An even spread gives each of the three 150, and the band of 50 either way allows for
        // chance.
        Assert.All(names.Values, n => Assert.InRange(n, 100, 200));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Without_a_picture_or_decorations_the_scenery_warns_and_places_nothing()
    {
        ScenerySpawner noPicture = Strew(null, Decoration("A"));
        ScenerySpawner noDecorations = Strew(Picture(4, 4, (_, _) => true));

        Assert.Empty(noPicture.SceneObject.Children);
        Assert.Empty(noDecorations.SceneObject.Children);
        // The first spawner also lives through the frame run for the second, so an exact count of
        // two fails too if a warning is repeated frame after frame.
        Assert.Equal(2, _log.Problems.Count);
        Assert.All(_log.Problems, w => Assert.Contains("\"World\"", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last number of each row repeats the radius passed to the picture's own call, so the two
    /// must be changed together.
    /// </summary>
    public static TheoryData<string, Texture2D, float> Pictures => new()
    {
        { "band", SceneryPictures.Band(140f, 240f, 0.3f, 1), 140f },
        { "spiral", SceneryPictures.Spiral(3, 0.6f, 90f, 0.5f, 2), 90f },
        { "clumps", SceneryPictures.Clumps(6, 40f, 110f, 0.6f, 3), 110f },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_worlds_pictures_keep_the_middle_where_the_bodies_are_clear(string kind, Texture2D picture, float clearRadius)
    {
        Assert.Equal((SceneryPictures.Size, SceneryPictures.Size), (picture.Width, picture.Height));
        int places = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture.GetPixel(x, y).A == 0) continue;
                places++;
                // The pixel is turned into world units by the spawner's own mapping, so the radius
                // is compared with the place a decoration is really aimed at.
                Vector2 p = ScenerySpawner.LatticePoint(x, y, picture.Width, picture.Height);
                Assert.True(p.Length() >= clearRadius, $"the {kind} places a decoration at {p}, inside {clearRadius}");
            }
        }
        // The lower bound matters because an empty picture would pass the radius check above
        // without testing anything.
        Assert.InRange(places, 40, 1200);
        Assert.Equal(places, SceneryPictures.Places(picture));
    }
}
