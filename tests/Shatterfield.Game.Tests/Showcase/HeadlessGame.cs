/*
 * Builds a scratch GameHost from a seed, loads one named scene at once and lets a test advance it
 * in fixed steps. The host owns the engine and its systems, and disposing this object ends them
 * all.
 */
using Shatterfield.Content;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Showcase;

/// <summary>The game's scenes as --headless runs them, with settings of their own and scripted input.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public const double FrameStep = GameHostOptions.HeadlessFrameStep;

    public HeadlessGame(int seed, string scene)
    {
        Log.WriteToStandardError = false;
        Host = new GameHost(GameHostOptions.Scratch(seed));
        // An unknown scene name stops the test here instead of letting it run frames without its
        // scene.
        if (!Engine.LoadSceneNow(scene)) throw new InvalidOperationException($"no scene {scene}");
    }

    public GameHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ScriptedInputBackend Input => Host.Script!;

    public PhysicsWorld Physics => Host.Physics;

    public PathFinder Paths => Host.Paths;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameStep);
    }

    public void Dispose() => Host.Dispose();
}
