using System.Diagnostics;
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// The real "Game" scene as --headless runs it (path finder and all), stepped at 1/60 s, with weapons
/// placed through the weapon controller as a release of the pointer places them.
/// </summary>
public sealed class HeadlessStarSystem : IDisposable
{
    public const double FrameStep = GameHostOptions.HeadlessFrameStep;

    private readonly Stopwatch _watch = new();

    public HeadlessStarSystem()
    {
        Log.WriteToStandardError = false;
        Host = new GameHost(GameHostOptions.Scratch(1));
        Palette = GameScene.CreateWeaponTemplates(Engine);
        Reload();
    }

    public GameHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>The weapons built from the shipped data files, by kind.</summary>
    public Dictionary<string, Template> Palette { get; }

    /// <summary>A fresh star system, settled for a few frames.</summary>
    public void Reload()
    {
        if (!Engine.LoadSceneNow(GameScene.SceneName)) throw new InvalidOperationException("the game scene did not load");
        for (int i = 0; i < 5; i++) Engine.RunFrame(FrameStep);
    }

    /// <summary>Runs one frame and returns how long it took, in milliseconds.</summary>
    public double TimedFrame()
    {
        _watch.Restart();
        Engine.RunFrame(FrameStep);
        return _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>An aimed release: the drag ran from <paramref name="dragStart"/> to <paramref name="dragEnd"/>, in world units.</summary>
    public Weapon? Fire(string kind, Vector2 dragStart, Vector2 dragEnd)
    {
        WeaponController.SelectWeapon(Palette[kind]);
        InputController.startMousePosition = dragStart;
        InputController.endMousePosition = dragEnd;
        InputController._aimDirectionProvided = true;
        return Place(dragEnd);
    }

    /// <summary>A tap's placement at a world point on the placement plane.</summary>
    public static Weapon? Place(Vector2 at)
    {
        Camera camera = CameraControl._camera!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(at, 0f));
        WeaponController.UseWeapon(InputController.PlacementHitAt(camera, new Vector2(screen.X, screen.Y)));
        return WeaponController.instance!._instantiatedWeapon;
    }

    public void Dispose() => Host.Dispose();
}
