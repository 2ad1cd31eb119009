/*
 * Checks that a PathRequester is busy only while its latest request is unanswered, and that it
 * refuses to start when the engine has no path finder.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

namespace Shatterfield.Engine.Tests.Paths;

public sealed class PathRequesterTests
{
    [Fact]
    public void A_requester_is_busy_from_its_request_until_the_answer_arrives()
    {
        Log.WriteToStandardError = false;
        using var engine = new GameEngine();
        engine.AddSystem(new PathFinder(new PathGrid(Vector2.Zero, 1f, 8, 8, 0)) { SearchMillisecondsPerFrame = double.MaxValue });
        var requester = new PathRequester(engine);
        int answers = 0;

        Assert.True(requester.IsDone);
        Assert.True(requester.StartPath(Vector2.One, new Vector2(6f, 6f), _ => answers++));
        Assert.False(requester.IsDone);
        // A second request replaces the first as the one the requester waits for.
        requester.StartPath(Vector2.One, new Vector2(2f, 6f), _ => answers++);
        engine.RunFrame(0.02);

        Assert.True(requester.IsDone);
        // Replacing the awaited request does not cancel it, so both callbacks run, here within one
        // frame.
        Assert.Equal(2, answers);
    }

    [Fact]
    public void Without_a_path_finder_a_requester_refuses_and_stays_done()
    {
        Log.WriteToStandardError = false;
        using var engine = new GameEngine();
        var requester = new PathRequester(engine);
        bool called = false;

        // The refusal shows in the return value, and the frame after it proves that the callback
        // is not kept for later.
        Assert.False(requester.StartPath(Vector2.Zero, Vector2.One, _ => called = true));
        engine.RunFrame(0.02);

        Assert.True(requester.IsDone);
        Assert.False(called);
    }
}
