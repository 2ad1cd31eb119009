/*
 * Turns small generated pictures into PNG bytes, reads them with PlanetMapImport.TryRead and
 * checks the ground they make on a canvas. Red carries density, as 2.5 x red / 255 - 1 held to at
 * most 1, and green carries heat. Unusable files must be refused with a reason, and the last test
 * leaves a map in CreationController.pendingImport for a starting game to pick up.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

[Collection("Engine")]
public sealed class PlanetMapImportTests : IDisposable
{
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // Statics such as pendingImport outlive the test instance, so they are reset after each
        // test, even a failed one.
        StaticState.ResetAll();
    }

    private static byte[] Png(int width, int height, Func<int, int, Colour32> pixel)
    {
        using var picture = new Texture2D(width, height);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                picture.SetPixel(x, y, pixel(x, y));
        return picture.EncodeToPng();
    }

    [Fact]
    public void An_exported_map_imports_back_square_for_square()
    {
        // Red 245 comes to about 1.4 and is held to 1; red 0 is -1. The block covers 41 to 89 by
        // 101 to 199, off centre, so a flipped or swapped axis would miss the corners checked
        // below.
        byte[] png = Png(256, 256, (x, y) => x is > 40 and < 90 && y is > 100 and < 200 ? new Colour32(245, 30, 70, 255) : new Colour32(0, 0, 255, 255));
        Assert.True(PlanetMapImport.TryRead(png, out Colour32[] map, out string reason), reason);

        using var canvas = new CanvasFixture();
        canvas.planet.ImportMap(map);

        Assert.Equal(1f, canvas.Density(41, 101));
        Assert.Equal(1f, canvas.Density(89, 199));
        Assert.Equal(-1f, canvas.Density(40, 150));
        Assert.Equal(-1f, canvas.Density(90, 150));
        Assert.Equal(30f / 255f, canvas.planet.GetHeat(60, 150), 4);
        Assert.True(canvas.planet.mesh!.TriangleCount > 100);
    }

    [Fact]
    public void A_wide_picture_is_scaled_to_fit_the_painting_area_with_its_aspect_kept_and_red_held_to_the_canvas()
    {
        // Red 128 is density 0.25; red 255 would be 1.5 and is held to 1.
        byte[] png = Png(100, 50, (x, y) => new Colour32(x < 50 ? (byte)255 : (byte)128, 0, 0, 255));
        Assert.True(PlanetMapImport.TryRead(png, out Colour32[] map, out _));
        using var canvas = new CanvasFixture();
        canvas.planet.ImportMap(map);

        // 252 squares wide, 126 high, centred in the painting area.
        Assert.Equal(1f, canvas.Density(2, 128));
        Assert.Equal(2.5f * 128f / 255f - 1f, canvas.Density(253, 128), 4);
        // The scale is 252 / 100 = 2.52, so 50 rows become 126. Centred in the area from 2 to 253,
        // they start at 2 + (252 - 126) / 2 = 65 and end at 190; rows 64 and 191 stay empty.
        Assert.Equal(1f, canvas.Density(100, 65));
        Assert.Equal(-1f, canvas.Density(100, 64));
        Assert.Equal(1f, canvas.Density(100, 190));
        Assert.Equal(-1f, canvas.Density(100, 191));
        Assert.Equal(-1f, canvas.Density(1, 128));
    }

    public static TheoryData<string> Refused => ["not a picture", "empty", "huge header", "too big"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_no_planet_map_is_refused_with_why(string kind)
    {
        // A kind not named here falls to the last arm, the picture 4097 wide. It is only one pixel
        // high, so its side length and not its area must get it refused.
        byte[] data = kind switch
        {
            "not a picture" => "a planet"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            "huge header" => HostileSlotTests.HugePngHeader(),
            _ => Png(4097, 1, (_, _) => new Colour32(255, 0, 0, 255)),
        };
        Assert.False(PlanetMapImport.TryRead(data, out Colour32[] map, out string reason));
        // A refusal hands back an empty map, not null.
        Assert.Empty(map);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void A_map_waiting_at_start_opens_the_creation_world_with_it_on_the_canvas()
    {
        byte[] png = Png(256, 256, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(128, 128)) < 50 ? new Colour32(245, 0, 0, 255) : new Colour32(0, 0, 255, 255));
        Assert.True(PlanetMapImport.TryRead(png, out Colour32[] map, out _));
        using var game = new HeadlessGame(seed: 2, scene: GameScene.SceneName);
        // Set after the game is built but before its first frame, so that the start-up run by
        // Frames finds it.
        CreationController.pendingImport = map;
        game.Frames(10);

        Assert.Equal(PaintPlanetWorld.WorldName, GameSceneController.ActiveScene!.Name);
        Assert.Equal(1f, CreationController.currentCustomPlanet!.GetDensity(128, 128));
        // This point is 52 from the centre, just outside the painted disc of radius 50.
        Assert.Equal(-1f, CreationController.currentCustomPlanet.GetDensity(128, 180));
        // The map is used up by the import, so another start would not bring it in again.
        Assert.Null(CreationController.pendingImport);
        Assert.Empty(_log.Errors);
    }
}
