using System.Collections;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Engine.Core;

/// <summary>
/// Base of every behaviour. Callback order: OnCreated (once, when the object is first active), OnEnabled,
/// OnFirstFrame (before the first OnPhysicsStep / OnFrame), then each frame OnPhysicsStep per fixed step,
/// contact and trigger callbacks after each step, OnFrame, OnAfterFrame; OnDisabled when it stops being
/// live; OnDestroyed at the end of the frame of its destruction. Only overridden callbacks are called.
/// </summary>
public abstract class SceneBehaviour
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal bool _created;
    internal bool _live;
    internal bool _started;
    internal bool _destroyed;
    internal BehaviourCallbacks _callbacks;
    internal int _frameSlot = -1;
    internal int _physicsSlot = -1;
    internal int _afterFrameSlot = -1;

    /// <summary>The object this behaviour sits on.</summary>
    public SceneObject SceneObject
    {
        get
        {
            if (_sceneObject == null) throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
            return _sceneObject;
        }
    }

    /// <summary>The engine running this behaviour.</summary>
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>The engine's clocks.</summary>
    protected GameTime Time => SceneObject.Engine.Time;

    /// <summary>Whether the behaviour wants callbacks; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) RefreshLive();
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>True once the behaviour's object has been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    public static bool Exists(SceneBehaviour? behaviour) => behaviour is not null && !behaviour._destroyed;

    public string Name => SceneObject.Name;

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnFrame() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnAfterFrame() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected internal virtual void OnContactBegin(Contact2D contact) { }

    protected internal virtual void OnContactStay(Contact2D contact) { }

    /// <summary>
    /// The contact ended. When the other side is destroyed this comes at the end of the frame of its
    /// destruction, while it can still be read; a destroyed other side is never handed over.
    /// </summary>
    protected internal virtual void OnContactEnd(Contact2D contact) { }

    protected internal virtual void OnTriggerBegin(Collider2D other) { }

    protected internal virtual void OnTriggerStay(Collider2D other) { }

    /// <summary>The overlap ended; as <see cref="OnContactEnd"/>, the other side is still whole when it is being destroyed.</summary>
    protected internal virtual void OnTriggerEnd(Collider2D other) { }

    /// <summary>Starts a timed sequence; it stops when this object is deactivated or destroyed.</summary>
    public TimedSequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Sequences.Start(this, routine);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of a behaviour's own sequence calls, beside StartSequence.")]
    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="call"/> once after <paramref name="delaySeconds"/> of game time, under a name to cancel it by.</summary>
    public void Schedule(string name, float delaySeconds, Action call) => Engine.Sequences.Schedule(this, name, delaySeconds, -1f, call);

    /// <summary>Calls <paramref name="call"/> after a delay and then every <paramref name="intervalSeconds"/>.</summary>
    public void ScheduleRepeating(string name, float delaySeconds, float intervalSeconds, Action call) =>
        Engine.Sequences.Schedule(this, name, delaySeconds, Math.Max(intervalSeconds, 0.0001f), call);

    public void CancelScheduled(string name) => Engine.Sequences.Cancel(this, name);

    public void CancelAllScheduled() => Engine.Sequences.CancelAll(this);

    public bool IsScheduled(string name) => Engine.Sequences.IsScheduled(this, name);

    /// <summary>Removes this behaviour from its object at the end of the frame.</summary>
    public void DestroyBehaviour()
    {
        if (_destroyed || _sceneObject == null) return;
        Engine.QueueBehaviourRemoval(this);
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _callbacks = BehaviourCallbackTable.For(GetType());
    }

    /// <summary>Brings the callbacks in line with the enabled flag and the object's activation.</summary>
    internal void RefreshLive()
    {
        SceneObject owner = _sceneObject!;
        GameEngine engine = owner.Engine;
        if (engine.IsBuilding || owner.IsDetached || _destroyed) return;
        if (!_created && owner.ActiveInHierarchy)
        {
            _created = true;
            InvokeGuarded(Lifecycle.Created);
            if (_destroyed) return;
        }
        bool shouldLive = _enabled && owner.ActiveInHierarchy && _created && !_destroyed;
        if (shouldLive == _live) return;
        _live = shouldLive;
        if (shouldLive)
        {
            engine.RegisterLive(this);
            InvokeGuarded(Lifecycle.Enabled);
        }
        else
        {
            engine.UnregisterLive(this);
            InvokeGuarded(Lifecycle.Disabled);
        }
    }

    internal void RunDestroyed()
    {
        if (_destroyed) return;
        bool wasCreated = _created;
        if (_live)
        {
            _live = false;
            SceneObject.Engine.UnregisterLive(this);
            InvokeGuarded(Lifecycle.Disabled);
        }
        SceneObject.Engine.Sequences.StopAll(this);
        SceneObject.Engine.Sequences.CancelAll(this);
        if (wasCreated) InvokeGuarded(Lifecycle.Destroyed);
        _destroyed = true;
    }

    private enum Lifecycle
    {
        Created,
        Enabled,
        Disabled,
        Destroyed,
    }

    // A method group passed as an Action is a new delegate per call, and pools enable and disable every frame.
    private void InvokeGuarded(Lifecycle which)
    {
        try
        {
            switch (which)
            {
                case Lifecycle.Created: OnCreated(); break;
                case Lifecycle.Enabled: OnEnabled(); break;
                case Lifecycle.Disabled: OnDisabled(); break;
                default: OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            GameEngine.ReportFailure(this, which switch
            {
                Lifecycle.Created => nameof(OnCreated),
                Lifecycle.Enabled => nameof(OnEnabled),
                Lifecycle.Disabled => nameof(OnDisabled),
                _ => nameof(OnDestroyed),
            }, e);
        }
    }

    internal void InvokeFirstFrame()
    {
        _started = true;
        OnFirstFrame();
    }

    internal void InvokeFrame() => OnFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeAfterFrame() => OnAfterFrame();

    internal void DetachForClone() => _sceneObject = null;
}
