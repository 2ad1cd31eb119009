/*
 * Plays the player's scene headless through scheduled key presses and checks that the ship climbs
 * and that its shots come and go.
 */
using Quarrin.AI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.AI;

[Collection("Engine")]
public class PlayerSceneTests
{
    [Fact]
    public void The_keys_fly_the_ship_and_its_shots_leave_play_after_their_lifetime()
    {
        using var game = new HeadlessGame(1, PlayerScene.SceneName);
        game.Frames(2);
        Player player = game.Engine.FindBehaviour<Player>()!;
        // Both keys go down on the next frame, the first one still to run.
        int at = game.Engine.Time.FrameCount + 1;
        game.Input.KeyDown(at, Key.W).KeyDown(at, Key.Space);
        game.Frames(240);

        Assert.True(player.SceneObject.Position.Y > 10f, $"the ship is at {player.SceneObject.Position}");
        // Ten shots a second that live 1.5 s (less where they strike a wall): never more than about fifteen at once.
        int shots = CountShots(game.Engine);
        Assert.InRange(shots, 1, 16);

        game.Input.KeyUp(game.Engine.Time.FrameCount + 1, Key.Space);
        game.Frames(120);
        // At 60 frames a second, 120 frames are 2 s, longer than the 1.5 s a shot lives.
        Assert.Equal(0, CountShots(game.Engine));
    }

    private static int CountShots(GameEngine engine)
    {
        var shots = new List<PlayerShot>();
        engine.FindBehaviours(shots);
        // A shot already marked for destruction can still be found, so it is left out.
        return shots.Count(s => !s.SceneObject.IsDestroyPending);
    }
}
