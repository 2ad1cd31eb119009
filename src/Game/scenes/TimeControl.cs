using Quarrin.Localisation;
using System.Globalization;
using System.Numerics;
using Quarrin.AI;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Quarrin.SceneManagement;

/// <summary>
/// The player's hold on the game's clock: P pauses and resumes, [ and ] halve and double the speed
/// between 1/8 and 1. While paused, [ and ] change the speed the game resumes at and leave it paused.
/// Only the world slows: it writes the engine's time scale, and its own text, at the top centre of the
/// window (under the flown ship's HUD while that shows) through a sibling <see cref="ScreenText"/>, follows every
/// frame whatever the scale.
/// </summary>
public sealed class TimeControl : Singleton<TimeControl>
{
    public const float SlowestSpeed = 0.125f;

    public const float NormalSpeed = 1f;

    public Key pauseKey = Key.P;

    public Key slowerKey = Key.LeftBracket;

    public Key fasterKey = Key.RightBracket;

    /// <summary>Distance of the text from the top of the window, in pixels.</summary>
    public float topMargin = 16f;

    private float _resumeSpeed = NormalSpeed;
    private InputSystem? _input;
    private RenderSystem? _render;
    private ScreenText? _text;
    private float _shownScale = float.NaN;
    private float _shownResumeSpeed = float.NaN;

    /// <summary>The world stands still.</summary>
    public bool IsPaused => Engine.Time.TimeScale == 0f;

    /// <summary>The speed the world runs at, or, while paused, the speed it resumes at.</summary>
    public float Speed => IsPaused ? _resumeSpeed : Engine.Time.TimeScale;

    /// <summary>The text showing the pause and the speed.</summary>
    public ScreenText? Display => _text;

    /// <summary>
    /// Back to normal speed and unpaused, before a menu opens, a world is chosen or the world is reset.
    /// Without a time control in the scene the current engine's scale is set back to 1.
    /// </summary>
    public static void RestoreNormalTime()
    {
        if (instanceExists)
        {
            instance!.SetNormalTime();
            return;
        }
        if (GameEngine.Current != null) GameEngine.Current.Time.TimeScale = NormalSpeed;
    }

    /// <summary>Pauses the world, or resumes it at the speed it had before.</summary>
    public void TogglePause()
    {
        GameTime time = Engine.Time;
        if (time.TimeScale == 0f)
        {
            time.TimeScale = _resumeSpeed;
        }
        else
        {
            _resumeSpeed = time.TimeScale;
            time.TimeScale = 0f;
        }
        RefreshDisplay();
    }

    /// <summary>Halves the speed, down to 1/8.</summary>
    public void Slower() => SetSpeed(Speed * 0.5f);

    /// <summary>Doubles the speed, up to normal.</summary>
    public void Faster() => SetSpeed(Speed * 2f);

    /// <summary>What the display says without the tables (a time control on its own): nothing at normal speed, otherwise the pause and the speed.</summary>
    public static string Describe(bool paused, float speed)
    {
        bool normal = speed == NormalSpeed;
        if (paused) return normal ? "Paused" : "Paused · Time × " + SpeedName(speed);
        return normal ? "" : "Time × " + SpeedName(speed);
    }

    /// <summary>A speed as the player reads it: 1/2, 1/4, 1/8 as fractions, anything else as a number.</summary>
    public static string SpeedName(float speed)
    {
        if (speed > 0f && speed < 1f)
        {
            float inverse = 1f / speed;
            if (MathF.Abs(inverse - MathF.Round(inverse)) < 1e-4f) return "1/" + MathF.Round(inverse).ToString(CultureInfo.InvariantCulture);
        }
        return speed.ToString("0.##", CultureInfo.InvariantCulture);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        _input = Engine.GetSystem<InputSystem>();
        if (_input == null) Log.Warning($"{Name}: the engine has no input system, so the time keys do nothing.");
        _render = Engine.GetSystem<RenderSystem>();
        _text = SceneObject.GetBehaviour<ScreenText>() ?? SceneObject.AddBehaviour<ScreenText>(t => t.SizePixels = 22f);
        _text.Pivot = new Vector2(0.5f, 1f);
    }

    protected override void OnDestroyed()
    {
        bool wasLive = ReferenceEquals(instance, this);
        base.OnDestroyed();
        // Leaving the scene while paused must not leave the next scene's world standing still.
        if (wasLive) Engine.Time.TimeScale = NormalSpeed;
    }

    // Frames run at every time scale, so reading keys and the display here keeps both on real time.
    protected override void OnFrame()
    {
        if (_input != null)
        {
            InputState keys = _input.State;
            if (keys.GetKeyDown(pauseKey)) TogglePause();
            if (keys.GetKeyDown(slowerKey)) Slower();
            if (keys.GetKeyDown(fasterKey)) Faster();
        }
        RefreshDisplay();
    }

    private void SetSpeed(float speed)
    {
        speed = Math.Clamp(speed, SlowestSpeed, NormalSpeed);
        if (IsPaused) _resumeSpeed = speed;
        else Engine.Time.TimeScale = speed;
        RefreshDisplay();
    }

    private void SetNormalTime()
    {
        _resumeSpeed = NormalSpeed;
        Engine.Time.TimeScale = NormalSpeed;
        RefreshDisplay();
    }

    // The flown ship's HUD shares the top centre; while it shows, the text hangs under its bars, not over them.
    private float TextTop(float screenHeight)
    {
        float top = screenHeight - topMargin;
        if (!UIShipIndicators.instanceExists || !UIShipIndicators.instance!.Shown) return top;
        UIRect? hud = UIShipIndicators.instance.SceneObject.GetBehaviour<UIRect>();
        return hud == null ? top : MathF.Min(top, hud.ScreenRect.Y - topMargin * 0.5f);
    }

    private void RefreshDisplay()
    {
        if (_text == null || !SceneBehaviour.Exists(_text)) return;
        if (_render != null) _text.ScreenPosition = new Vector2(_render.ScreenWidth * 0.5f, TextTop(_render.ScreenHeight));
        float scale = Engine.Time.TimeScale;
        // The scale is read back every frame, so a change made elsewhere shows too; the text is rebuilt only on a change.
        if (scale == _shownScale && (scale != 0f || _resumeSpeed == _shownResumeSpeed)) return;
        _shownScale = scale;
        _shownResumeSpeed = _resumeSpeed;
        bool paused = scale == 0f;
        float speed = paused ? _resumeSpeed : scale;
        UILocalisedText? localised = SceneObject.GetBehaviour<UILocalisedText>();
        if (localised == null)
        {
            _text.Text = Describe(paused, speed);
            return;
        }
        if (!paused && speed == NormalSpeed)
        {
            localised.jsonKey = "";
            _text.Text = "";
        }
        else if (speed == NormalSpeed) localised.Show(LocalisationKeys.TimePaused);
        else localised.Show(paused ? LocalisationKeys.TimePausedAtSpeed : LocalisationKeys.TimeAtSpeed, SpeedName(speed));
    }
}
