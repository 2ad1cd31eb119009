/*
 * Loads the game scene and asks a probe weapon at a given position whether it lies within the
 * border: (150, -40) counts as inside and (900, 0) as outside.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Weapons;

[Collection("Engine")]
public class GameSceneWeaponTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(150f, -40f, true)]
    [InlineData(900f, 0f, false)]
    public void A_weapon_in_the_game_scene_knows_whether_it_is_inside_the_play_area_border(float x, float y, bool inside)
    {
        using var game = new HeadlessGame(1, GameScene.SceneName);
        // These frames let the scene's weapon controller register its static instance before the
        // probe is made.
        game.Frames(2);
        Assert.NotNull(WeaponController.instance);
        var weapon = new SceneObject(game.Engine, "probe") { Position = new Vector3(x, y, 0f) }.AddBehaviour<FakeWeapon>();
        game.Frames(1);
        Assert.Equal(inside, weapon.WithinBorderBounds());
    }
}
