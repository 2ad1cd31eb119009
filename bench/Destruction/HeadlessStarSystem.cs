using System.Diagnostics;
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;

namespace Shatterfield.Bench.Destruction;

/// <summary>
/// The real "Game" scene on null backends, stepped at 1/60 s the way --headless runs it, with weapons
/// placed through the weapon controller as a release of the pointer places them.
/// </summary>
public sealed class HeadlessStarSystem : IDisposable
{
    public const double FrameStep = 1.0 / 60.0;

    private readonly string _settingsFolder = Path.Combine(Path.GetTempPath(), "shatterfield-bench", Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _watch = new();

    public HeadlessStarSystem()
    {
        Log.WriteToStandardError = false;
        GameRandom.Seed(1);
        Engine = new GameEngine();
        Engine.Time.StartInstant = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Engine.AddSystem(new InputSystem(new ScriptedInputBackend(1280, 720)));
        Engine.AddSystem(new UISystem());
        Engine.AddSystem(new PhysicsWorld());
        Engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        Engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 1280, WindowHeight = 720 }));
        Engine.AddSystem(new StorageSystem(new StoredSettings(_settingsFolder, () => Engine.Time.Now), ContentFiles.BesideExecutable()));
        GameContent.Install(Engine);
        Palette = GameScene.CreateWeaponTemplates(Engine);
        Reload();
    }

    public GameEngine Engine { get; }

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

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_settingsFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
