/*
 * Runs whole engine frames over a fixed menu, with input, UI and render systems but no real
 * window. SetUp wires the systems, builds the menu and settles it. The two benchmarks then share
 * that engine and differ only in the Sweeping flag, which SweepingPointer reads when it is polled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Bench;

/// <summary>
/// A frame of a menu-sized UI drawn through the null renderer: 40 captioned buttons in windows, a
/// slider, toggles and a faded group. Idle, and with the pointer sweeping across the buttons (hover
/// notifications and tint fades every frame). Both must allocate nothing and redraw no text.
/// </summary>
[MemoryDiagnoser]
public class UIFrame : IDisposable
{
    private const double FrameStep = 1.0 / 60.0;

    private GameEngine _engine = null!;
    private SweepingPointer _pointer = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _engine = new GameEngine();
        // The field keeps the same instance the input system polls, so a benchmark can switch the
        // sweep on or off between frames.
        _pointer = new SweepingPointer();
        _engine.AddSystem(new InputSystem(_pointer));
        _engine.AddSystem(new UISystem());
        // The window size matches the one SweepingPointer passes to BeginFrame; change both
        // together.
        _engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 1280, WindowHeight = 720 }));
        BuildMenu(_engine);
        // Two seconds of frames at 60 a second run before measuring, so first-frame work stays out
        // of the results. Sweeping is still false here, so the pointer rests at (20, 420).
        for (int i = 0; i < 120; i++) _engine.RunFrame(FrameStep);
    }

    [GlobalCleanup]
    public void TearDown() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "idle menu")]
    public void Idle()
    {
        // Stops the pointer wherever it last was; its position is not reset.
        _pointer.Sweeping = false;
        _engine.RunFrame(FrameStep);
    }

    [Benchmark(Description = "pointer sweeping over the buttons")]
    public void PointerSweep()
    {
        _pointer.Sweeping = true;
        _engine.RunFrame(FrameStep);
    }

    private static void BuildMenu(GameEngine engine)
    {
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.MatchWidthOrHeight = 1f);
        for (int w = 0; w < 4; w++)
        {
            UIRect window = UIRect.Create(canvas, "Window " + w, r => r.Place(new Vector2(w * 0.25f, 1f), new Vector2(440, 900), new Vector2(20, -20), new Vector2(0, 1)));
            window.SceneObject.AddBehaviour<Image>(i => i.Colour = new Colour(0.1f, 0.1f, 0.2f, 0.9f));
            // Only the last window gets the group, so 10 of the 40 buttons are drawn faded.
            if (w == 3) window.SceneObject.AddBehaviour<UIGroup>(g => g.Alpha = 0.5f);
            for (int b = 0; b < 10; b++)
            {
                // Buttons 70 high on a step of 85 leave gaps of 15. The tenth has offset -785 and
                // so ends at 855, inside the window's height of 900.
                UIRect button = UIRect.Create(window.SceneObject, "Button " + b, r => r.Place(new Vector2(0.5f, 1f), new Vector2(400, 70), new Vector2(0, -20 - b * 85), new Vector2(0.5f, 1f)));
                button.SceneObject.AddBehaviour<Image>();
                button.SceneObject.AddBehaviour<Button>();
                UIRect caption = UIRect.Create(button.SceneObject, "Caption", r => r.Stretch(6f));
                caption.SceneObject.AddBehaviour<Label>(l =>
                {
                    // The number is unique across windows: window 2, button 3 reads "Weapon 23".
                    // It is set once here, so later frames have no caption change to redraw.
                    l.Text = $"Weapon {w * 10 + b}";
                    l.Alignment = TextAlignment.Centre;
                    l.VerticalAlignment = TextVerticalAlignment.Middle;
                });
            }
        }
        Slider slider = UIRect.Create(canvas, "Volume", r => r.Place(new Vector2(0.5f, 0f), new Vector2(600, 40), new Vector2(0, 40), new Vector2(0.5f, 0f)))
            .SceneObject.AddBehaviour<Slider>();
        slider.SceneObject.AddBehaviour<Image>();
        UIRect fill = UIRect.Create(slider.SceneObject, "Fill", r => r.Stretch());
        fill.SceneObject.AddBehaviour<Image>();
        slider.FillRect = fill;
        slider.Value = 0.5f;
        for (int t = 0; t < 4; t++)
            UIRect.Create(canvas, "Toggle " + t, r => r.Place(new Vector2(1f, 0f), new Vector2(60, 60), new Vector2(-80 - t * 80, 120), new Vector2(1f, 0f)))
                .SceneObject.AddBehaviour<Toggle>();
    }

    /// <summary>A mouse that stays put, or sweeps back and forth across the left windows.</summary>
    private sealed class SweepingPointer : IInputBackend
    {
        private float _x = 20f;
        private float _direction = 1f;

        public bool Sweeping;

        public void Poll(InputState state)
        {
            state.BeginFrame(1280, 720);
            if (Sweeping)
            {
                _x += _direction * 9f;
                // The turn comes after the limit is passed. From 20, steps of 9 reach 605, the
                // direction flips and the next step gives 596. Because the step back is as long as
                // the overshoot, the pointer is within the limits again at once and does not flip
                // twice.
                if (_x > 600f || _x < 20f) _direction = -_direction;
            }
            // The remainder makes the height climb with x and drop back every 240 units, so one
            // sweep crosses several rows of buttons: x = 236 gives 636, and the next step, x =
            // 245, gives 405.
            state.MovePointer(new Vector2(_x, 400f + (_x % 240f)));
        }
    }

    /// <summary>Releases the engine when BenchmarkDotNet or a caller is done with the class; the engines allow a second call.</summary>
    public void Dispose()
    {
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
