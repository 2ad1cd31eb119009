using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A store of named parameters (floats, integers, bools, triggers) that game code sets and authored
/// animation code reads each frame. Reading a name that was never declared or set gives 0 / false and
/// one warning per name. A trigger stays set until it is consumed once or reset.
/// </summary>
public class Animator : SceneBehaviour
{
    private struct Parameter
    {
        public AnimatorParameterKind Kind;
        public float Value;
    }

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<Action<Animator>> _animations = new();

    /// <summary>Scales the frame step handed to animations; 0 holds them.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether reading an unknown name logs a warning (once per name).</summary>
    public bool WarnOnUnknownParameters { get; set; } = true;

    /// <summary>Game seconds of this frame times <see cref="Speed"/>, for animations.</summary>
    public float DeltaTime => Time.DeltaTime * Speed;

    /// <summary>Declares a parameter with its starting value, as an authored animator does.</summary>
    public void AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = new Parameter { Kind = kind, Value = kind == AnimatorParameterKind.WholeNumber ? MathF.Truncate(defaultValue) : defaultValue };
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>The kind of a parameter, or null for an unknown name.</summary>
    public AnimatorParameterKind? KindOf(string name) => _parameters.TryGetValue(name, out Parameter p) ? p.Kind : null;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterKind.Number, value);

    public float GetFloat(string name) => Read(name);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterKind.WholeNumber, value);

    public int GetInteger(string name) => (int)Read(name);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Read(name) != 0f;

    /// <summary>Sets a trigger; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 0f);

    /// <summary>Whether a trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => Read(name) != 0f;

    /// <summary>True once per <see cref="SetTrigger"/>: reading clears the trigger.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_parameters.TryGetValue(name, out Parameter p))
        {
            WarnUnknown(name);
            return false;
        }
        if (p.Value == 0f) return false;
        p.Value = 0f;
        _parameters[name] = p;
        return true;
    }

    /// <summary>Adds code that reacts to the parameters every frame, after the frame's updates.</summary>
    public void AddAnimation(Action<Animator> animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        _animations.Add(animation);
    }

    public bool RemoveAnimation(Action<Animator> animation) => _animations.Remove(animation);

    /// <summary>Authored animation written as a subclass; runs before the added animations.</summary>
    protected virtual void Animate()
    {
    }

    protected override void OnAfterFrame()
    {
        Animate();
        for (int i = 0; i < _animations.Count; i++)
        {
            try
            {
                _animations[i](this);
            }
            catch (Exception e)
            {
                Log.Error($"An animation on \"{SceneObject.Name}\" failed: {e}");
            }
        }
    }

    private void Set(string name, AnimatorParameterKind kind, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_parameters.TryGetValue(name, out Parameter p))
        {
            // A declared parameter keeps its kind; setting it as another kind converts the value.
            if (p.Kind == AnimatorParameterKind.WholeNumber) value = MathF.Truncate(value);
            else if (p.Kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger) value = value != 0f ? 1f : 0f;
            p.Value = value;
            _parameters[name] = p;
            return;
        }
        _parameters[name] = new Parameter { Kind = kind, Value = value };
    }

    private float Read(string name)
    {
        if (name != null && _parameters.TryGetValue(name, out Parameter p)) return p.Value;
        WarnUnknown(name ?? "(null)");
        return 0f;
    }

    private void WarnUnknown(string name)
    {
        if (!WarnOnUnknownParameters || !_warned.Add(name)) return;
        string owner = SceneObject.Name;
        Log.Warning($"Animator on \"{owner}\" has no parameter \"{name}\"; it reads as 0.");
    }
}
