using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Bench.Flying;

/// <summary>
/// A frame of the flying overlay through the null renderer: the flown ship's HUD with 100 ships
/// circling through and out of view, each with its marker (icon on screen, edge arrow off it), against
/// the same ships and HUD without markers. Steady play must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShipIndicatorsFrame : IDisposable
{
    private const double FrameStep = 1.0 / 60.0;
    private const int ShipCount = 100;

    // One engine at a time: the game's statics (the flown ship, the marker templates) belong to one scene.
    private GameEngine? _engine;

    [GlobalSetup(Target = nameof(Plain))]
    public void SetUpPlain() => _engine = Build(withMarkers: false);

    [GlobalSetup(Target = nameof(Marked))]
    public void SetUpMarked() => _engine = Build(withMarkers: true);

    [GlobalCleanup]
    public void TearDown() => Dispose();

    [Benchmark(Baseline = true, Description = "HUD, 100 ships without markers")]
    public void Plain() => _engine!.RunFrame(FrameStep);

    [Benchmark(Description = "HUD, 100 ships with markers")]
    public void Marked() => _engine!.RunFrame(FrameStep);

    private static GameEngine Build(bool withMarkers)
    {
        Log.WriteToStandardError = false;
        StaticState.ResetAll();
        var engine = new GameEngine();
        engine.AddSystem(new InputSystem(new StillInput()));
        engine.AddSystem(new UISystem());
        engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 1280, WindowHeight = 720 }));
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -25f) };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 60f);
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddBehaviour<UICanvas>();
        SceneObject arrows = UIRect.Create(canvas, "Ship Indicators", r => r.Stretch()).SceneObject;
        SceneObject icons = UIRect.Create(arrows, "Ship Indicator Icons", r => r.Stretch()).SceneObject;
        GameUI.IndicatorParentT = arrows;
        GameUI.IconParentT = icons;
        GameUI.IndicatorT = ShipIndicatorTemplates.Arrow;
        GameUI.IndicatorIconT = ShipIndicatorTemplates.Icon;
        ShipHud.Add(canvas);
        var flown = new SceneObject(engine, "Flown");
        WeaponController._controllableShip = flown.AddBehaviour<Controllable_Ship>(s => s.data = new WeaponData { maxHull = 10f });
        for (int i = 0; i < ShipCount; i++)
        {
            var ship = new SceneObject(engine, "Ship " + i);
            if (withMarkers) ship.AddBehaviour<ObjectIndicator>();
            ship.AddBehaviour<Circling>(c =>
            {
                c.radius = 40f + i * 1.5f;
                c.phase = i * 0.7f;
            });
        }
        for (int i = 0; i < 120; i++) engine.RunFrame(FrameStep);
        return engine;
    }

    /// <summary>Flies its object round the origin, so markers keep crossing the screen's edge.</summary>
    private sealed class Circling : SceneBehaviour
    {
        public float radius;
        public float phase;

        protected override void OnFrame()
        {
            float a = phase + Time.Time * 0.8f;
            SceneObject.Position = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.6f, 0f);
        }
    }

    private sealed class StillInput : IInputBackend
    {
        public void Poll(InputState state) => state.BeginFrame(1280, 720);
    }

    public void Dispose()
    {
        _engine?.Dispose();
        _engine = null;
        GC.SuppressFinalize(this);
    }
}
