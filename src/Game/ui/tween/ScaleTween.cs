using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Tween;

/// <summary>
/// Pops a list of UI elements in one after another (spread over <see cref="length"/> seconds) and out all
/// together, scaling each along a curve; each element takes a sixth of a second. Closed elements are hidden.
/// </summary>
public class ScaleTween : Tween
{
    /// <summary>Progress per real second of each element's opening or closing.</summary>
    public const float ElementSpeed = 6f;

    /// <summary>Real seconds over which the elements' openings are spread; 0 or less opens them all at once.</summary>
    public float length;

    /// <summary>The elements, in order.</summary>
    public SceneObject[] objectsToTween = Array.Empty<SceneObject>();

    /// <summary>Scale as a function of opening progress 0..1.</summary>
    public Curve scaleInCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Scale as a function of closing progress, running from 1 down to 0.</summary>
    public Curve scaleOutCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The elements are open or opening.</summary>
    public bool scaleIn;

    public CurrentState currentState = CurrentState.Idle;

    /// <summary>Each element's progress, 0 closed .. 1 open.</summary>
    public float[] transition = Array.Empty<float>();

    /// <summary>The stagger clock, counted in elements.</summary>
    public float time;

    public override bool CheckIdle() => currentState == CurrentState.Idle;

    public override bool CheckOpen() => scaleIn;

    public override void TriggerTransition(bool close)
    {
        if (currentState != CurrentState.Idle) return;
        if (close && !scaleIn) return;
        EnsureProgress();
        scaleIn = !scaleIn;
        time = 0f;
        if (!scaleIn)
        {
            for (int i = 0; i < objectsToTween.Length; i++)
            {
                Button? button = Element(i)?.GetBehaviour<Button>();
                if (button != null) button.Enabled = false;
            }
            currentState = CurrentState.Shrink;
            return;
        }
        for (int i = 0; i < objectsToTween.Length; i++)
        {
            SceneObject? element = Element(i);
            if (element == null) continue;
            UIGroup? group = element.GetBehaviour<UIGroup>();
            if (group != null) ColourController.SetCanvas(group, true);
            else element.SetActive(true);
        }
        currentState = CurrentState.Expand;
    }

    public override void CheckTween()
    {
        float step = RealStep;
        if (delayTransition > 0f)
        {
            delayTransition -= step;
            return;
        }
        EnsureProgress();
        int count = objectsToTween.Length;
        bool opening = currentState == CurrentState.Expand;
        for (int i = 0; i < count; i++)
        {
            if (length > 0f && opening && time < i) continue;
            float p = Math.Clamp(transition[i] + (opening ? ElementSpeed : -ElementSpeed) * step, 0f, 1f);
            transition[i] = p;
            SceneObject? element = Element(i);
            if (element != null)
            {
                float scale = (opening ? scaleInCurve : scaleOutCurve).Evaluate(p);
                element.LocalScale = new Vector3(scale, scale, scale);
            }
        }
        bool finished = count == 0 || (opening ? transition[count - 1] >= 1f : transition[count - 1] <= 0f);
        if (finished)
        {
            SetIdle();
            return;
        }
        if (length > 0f) time += step * (count / length);
    }

    protected override void OnFrame()
    {
        if (currentState != CurrentState.Idle) CheckTween();
    }

    private void SetIdle()
    {
        currentState = CurrentState.Idle;
        for (int i = 0; i < objectsToTween.Length; i++)
        {
            SceneObject? element = Element(i);
            if (element == null) continue;
            if (scaleIn)
            {
                Button? button = element.GetBehaviour<Button>();
                if (button != null) button.Enabled = true;
                continue;
            }
            UIGroup? group = element.GetBehaviour<UIGroup>();
            if (group != null) ColourController.SetCanvas(group, false);
            else element.SetActive(false);
        }
    }

    private SceneObject? Element(int i)
    {
        SceneObject? element = objectsToTween[i];
        return SceneObject.Exists(element) ? element : null;
    }

    // The element list is authored and may be replaced; the progress keeps one entry per element.
    private void EnsureProgress()
    {
        objectsToTween ??= Array.Empty<SceneObject>();
        if (transition == null || transition.Length != objectsToTween.Length)
        {
            float[] resized = new float[objectsToTween.Length];
            if (transition != null) Array.Copy(transition, resized, Math.Min(transition.Length, resized.Length));
            transition = resized;
        }
    }
}
