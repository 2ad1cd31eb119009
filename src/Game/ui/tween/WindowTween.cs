using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Tween;

/// <summary>
/// Grows a panel from its closed size to its open size, first in width and then in height, and only then
/// pops its contents in through the <see cref="ScaleTween"/> on the same element; closing runs in reverse.
/// The window's button and icon show the selected colours while it is open.
/// </summary>
public class WindowTween : Tween
{
    /// <summary>Run when an opening or a closing has finished.</summary>
    public List<Action> onFinishedEvent = new();

    /// <summary>Growth in UI units per real second; 0 or less, or not a number, jumps to the end at once.</summary>
    public float tweenSpeed = 7500f;

    /// <summary>The button that belongs to the window, coloured while it is open; optional.</summary>
    public Image? buttonImage;

    /// <summary>The button's icon, coloured while the window is open; optional.</summary>
    public Image? iconImage;

    /// <summary>The open size, in UI units.</summary>
    public Vector2 rectSize;

    public CurrentState currentState = CurrentState.Idle;

    private ScaleTween? scaleTween;
    private Vector2 startScale;
    private Vector2 currentScale;
    private UIRect? rect;
    private bool scaleIn;
    private bool scaleY;
    private bool _warnedNoContents;

    /// <summary>The window is open or opening.</summary>
    public bool IsOpen => scaleIn;

    /// <summary>The size the window has when closed: its size when it was created.</summary>
    public Vector2 ClosedSize => startScale;

    /// <summary>The contents' tween on the same element, or null when the element has none.</summary>
    public ScaleTween? Contents => scaleTween;

    public override void TriggerTransition(bool close)
    {
        if (currentState != CurrentState.Idle || !ContentsIdle()) return;
        if (scaleIn)
        {
            scaleTween?.TriggerTransition(true);
            currentState = CurrentState.Shrink;
            Paint(buttonImage, ColourController.DefaultColour);
            Paint(iconImage, ColourController.DefaultIconColour);
        }
        else
        {
            currentState = CurrentState.Expand;
            Paint(buttonImage, ColourController.SelectedColour);
            Paint(iconImage, ColourController.SelectedIconColour);
        }
        scaleIn = !scaleIn;
    }

    public override void CheckTween()
    {
        if (!ContentsIdle() || rect == null) return;
        float d = float.IsFinite(tweenSpeed) && tweenSpeed > 0f ? tweenSpeed * RealStep : float.PositiveInfinity;
        if (currentState == CurrentState.Expand)
        {
            if (!scaleY)
            {
                currentScale.X = Towards(currentScale.X, rectSize.X, d);
                if (currentScale.X == rectSize.X) scaleY = true;
            }
            if (scaleY) currentScale.Y = Towards(currentScale.Y, rectSize.Y, d);
            rect.Size = currentScale;
            if (Vector2.DistanceSquared(currentScale, rectSize) < 1e-10f)
            {
                currentState = CurrentState.Idle;
                scaleTween?.TriggerTransition(false);
                RunCallbacks(onFinishedEvent, "after opening");
            }
            return;
        }
        if (scaleY)
        {
            currentScale.Y = Towards(currentScale.Y, startScale.Y, d);
            if (currentScale.Y == startScale.Y) scaleY = false;
        }
        if (!scaleY) currentScale.X = Towards(currentScale.X, startScale.X, d);
        rect.Size = currentScale;
        if (Vector2.DistanceSquared(currentScale, startScale) < 1e-10f)
        {
            currentState = CurrentState.Idle;
            RunCallbacks(onFinishedEvent, "after closing");
        }
    }

    protected override void OnCreated()
    {
        rect = SceneObject.GetBehaviour<UIRect>();
        scaleTween = SceneObject.GetBehaviour<ScaleTween>();
        if (rect == null) Log.Error($"WindowTween on \"{Name}\" has no UI rectangle to grow; it stays as it is.");
        startScale = rect?.Size ?? Vector2.Zero;
        currentScale = startScale;
    }

    protected override void OnFrame()
    {
        if (currentState != CurrentState.Idle) CheckTween();
    }

    private bool ContentsIdle()
    {
        // The contents' tween may be added after the window; look for it until it is there.
        if (scaleTween == null || !Exists(scaleTween)) scaleTween = SceneObject.GetBehaviour<ScaleTween>();
        if (scaleTween != null) return scaleTween.CheckIdle();
        if (!_warnedNoContents)
        {
            _warnedNoContents = true;
            Log.Error($"WindowTween on \"{Name}\" has no ScaleTween for its contents; the window opens and closes empty.");
        }
        return true;
    }

    // Moves towards the target without passing it, which keeps the size between the closed and the open one.
    private static float Towards(float value, float target, float step)
    {
        if (value < target) return Math.Min(value + step, target);
        if (value > target) return Math.Max(value - step, target);
        return target;
    }

    private static void Paint(Image? image, Shatterfield.Engine.Rendering.Colour colour)
    {
        if (image != null && Exists(image)) image.Colour = colour;
    }
}
