/*
 * Runs the whole game without a display twice from one seed and one input script, and compares
 * hashes of the final state. Play starts the game, queues the input, runs 180 frames and hands the
 * engine to StateHash, which reduces the scene objects and the random generator to one hex string.
 */
using System.Security.Cryptography;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public class DeterminismTests
{
    /// <summary>Hashes every object's name, activation and placement, in a stable order.</summary>
    private static string StateHash(GameEngine engine)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> buffer = stackalloc byte[4];
        // Names are compared by character code, so the order does not depend on the machine's
        // culture; objects sharing a name are then ordered by position.
        foreach (SceneObject obj in engine.Objects.OrderBy(o => o.Name, StringComparer.Ordinal).ThenBy(o => o.Position.X).ThenBy(o => o.Position.Y))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(obj.Name));
            foreach (float value in new[] { obj.Position.X, obj.Position.Y, obj.Position.Z, obj.AngleZ, obj.ActiveInHierarchy ? 1f : 0f })
            {
                // The raw bytes of each float are hashed without rounding, so even a difference in
                // the last bit changes the result.
                BitConverter.TryWriteBytes(buffer, value);
                hash.AppendData(buffer);
            }
        }
        (uint a, uint b, uint c, uint d) = GameRandom.State;
        // Adding the generator's state catches runs that drew different random numbers but still
        // ended with the same placements.
        hash.AppendData(BitConverter.GetBytes(a ^ b ^ c ^ d));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static string Play(int seed)
    {
        using var game = new HeadlessGame(seed, "Game");
        game.Input.Tap(30, 640, 360).Drag(60, 200, 200, 900, 500, 20).Wheel(90, -2).KeyDown(100, Shatterfield.Engine.Input.Key.Space).KeyUp(101, Shatterfield.Engine.Input.Key.Space);
        game.Frames(180);
        return StateHash(game.Engine);
    }

    [Fact]
    public void The_same_seed_and_script_end_in_the_same_state()
    {
        string first = Play(5);
        string second = Play(5);
        Assert.Equal(first, second);
        // A different seed has to give a different hash; otherwise a hash that ignored the game's
        // state would pass the check above.
        Assert.NotEqual(first, Play(6));
    }
}
