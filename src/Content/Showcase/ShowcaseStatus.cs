/*
 * Counts frames and, about every half second, rewrites the ScreenText found on its own scene
 * object with the body total and frame rate. OnCreated must find that text before OnFrame uses it.
 */
using System.Globalization;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Text;

namespace Shatterfield.Content.Showcase;

/// <summary>Keeps the status line up to date: bodies simulated and frames per second, twice a second.</summary>
public sealed class ShowcaseStatus : SceneBehaviour
{
    private ScreenText? _text;
    private readonly Dictionary<int, int> _byLayer = new();
    private double _windowStart;
    private int _framesInWindow;

    protected override void OnCreated() => _text = SceneObject.GetBehaviour<ScreenText>();

    protected override void OnFrame()
    {
        _framesInWindow++;
        double now = Engine.Time.RealTimeSinceStart;
        // Empty text skips the wait, so the line is filled on the first frame. Otherwise frames
        // accumulate until the window closes: 30 frames in 0.5 s give 60 fps.
        if (now - _windowStart < 0.5 && _text!.Text.Length > 0) return;
        double fps = now > _windowStart ? _framesInWindow / (now - _windowStart) : 0;
        _windowStart = now;
        _framesInWindow = 0;
        PhysicsWorld? physics = Engine.GetSystem<PhysicsWorld>();
        int bodies = 0;
        if (physics != null)
        {
            _byLayer.Clear();
            physics.CountActiveBodiesPerLayer(_byLayer);
            foreach (int n in _byLayer.Values) bodies += n;
        }
        _text!.Text = string.Format(CultureInfo.InvariantCulture,
            "Shatterfield engine — {0} bodies colliding · {1:0} fps · Ωμέγα Привет مرحبا שלום 星 ✦", bodies, fps);
    }
}
