/*
 * Plays the same scripted stretch of the game twice with one seed and compares a hash of where
 * each object ended up. Play resets the static state, sends input, breaks two asteroids, lets the
 * debris move and then hashes names, positions and angles.
 */
using System.Security.Cryptography;
using Quarrin.Audio;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class StarSystemDeterminismTests
{
    private static string Play(int seed)
    {
        // Static state outlives a game, so it is cleared before the run and again in the finally
        // block; otherwise the second run could start from what the first left behind.
        StaticState.ResetAll();
        var game = new HeadlessGame(seed, GameScene.SceneName);
        try
        {
            game.Input.Drag(20, 300, 300, 800, 420, 20).Wheel(60, -2);
            game.Frames(50);
            var asteroids = new List<Asteroid>();
            game.Engine.FindBehaviours(asteroids);
            // Picking by index relies on the list having at least 18 asteroids and coming back in
            // the same order in both runs.
            asteroids[3].DamageObject(100f);
            asteroids[17].DamageObject(100f);
            game.Frames(130);

            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            // Sorting by name and position keeps the engine's own object order out of the hash.
            foreach (SceneObject obj in game.Engine.Objects.OrderBy(o => o.Name, StringComparer.Ordinal).ThenBy(o => o.Position.X).ThenBy(o => o.Position.Y))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(obj.Name));
                // The raw bytes of each float are hashed, so even a difference in the last bit
                // fails the test.
                foreach (float value in new[] { obj.Position.X, obj.Position.Y, obj.Position.Z, obj.AngleZ })
                    hash.AppendData(BitConverter.GetBytes(value));
            }
            return Convert.ToHexString(hash.GetHashAndReset());
        }
        finally
        {
            game.Dispose();
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void The_star_system_and_its_asteroid_debris_play_out_the_same_for_the_same_seed_and_script()
    {
        string first = Play(11);
        Assert.Equal(first, Play(11));
    }
}
