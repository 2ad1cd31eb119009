/*
 * Runs the planet scene in a headless game and checks its bodies and its pointer controls. Input
 * is given as screen positions worked out from the camera's scale, and the outcome is read from
 * the living pieces of each named body.
 */
using Shatterfield.Content.Planets;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class PlanetSceneTests
{
    // The scene's camera shows 22 world units above and below the middle of a 1280 x 720 screen.
    private const float PixelsPerUnit = 360f / 22f;

    /// <summary>
    /// Pieces already removed or waiting to be destroyed are left out, so the counts hold only what
    /// is still in play.
    /// </summary>
    private static List<VoxelObject> Pieces(HeadlessGame game, string body)
    {
        var all = new List<VoxelObject>();
        game.Engine.FindBehaviours(all);
        return all.Where(p => !p.IsRemoved && !p.SceneObject.IsDestroyPending && p.spawner!.objectName == body).ToList();
    }

    [Fact]
    public void The_planet_scene_shows_a_rocky_planet_and_its_moon_in_orbit()
    {
        using var game = new HeadlessGame(1, PlanetScene.SceneName);
        game.Frames(30);
        Assert.Single(Pieces(game, "Planet"));
        VoxelObject moon = Assert.Single(Pieces(game, "Moon"));
        Assert.True(moon.rb!.Velocity.Y < 0f, "the moon should be moving round the planet");
    }

    [Fact]
    public void A_left_click_craters_the_planet_under_the_pointer_and_a_right_click_shatters_it()
    {
        using var game = new HeadlessGame(1, PlanetScene.SceneName);
        game.Frames(5);
        VoxelObject planet = Assert.Single(Pieces(game, "Planet"));
        int before = planet.totalDensity;
        VoxelSpawner spawner = planet.spawner!;
        // Six units right of the screen's middle is 640 + 6 x 16.36, about x = 738. The shading is
        // read 60 cells right of the grid's middle, the same spot on the planet.
        game.Input.Tap(10, 640f + 6f * PixelsPerUnit, 360f);
        game.Frames(15);
        Assert.True(planet.totalDensity < before, "the click carved nothing");
        Assert.True(spawner.shading[spawner.GetIndex(128 + 60, 128)].G > 0.05f);

        game.Input.Tap(30, 640f - 2f * PixelsPerUnit, 360f + 2f * PixelsPerUnit, button: PointerButton.Right);
        // The six further seconds, at 60 frames each, give the shatter time to play out.
        game.Frames(20 + 60 * 6);
        Assert.True(Pieces(game, "Planet").Count > 5, "the planet did not shatter");
        // The moon has to come through whole, so the shatter must stay with the body that was
        // clicked.
        Assert.Single(Pieces(game, "Moon"));
    }
}
