/*
 * Serves as the test behaviour that writes each lifecycle callback to a list as "label.callback",
 * so that tests can compare the exact order.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

/// <summary>Records every callback it receives, in order, into a shared journal.</summary>
internal sealed class CallbackProbe : SceneBehaviour
{
    public List<string> Journal = new();
    public string Label = "probe";
    public Action<CallbackProbe>? OnFrameAction;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreated() => Note("created");

    protected override void OnEnabled() => Note("enabled");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnPhysicsStep() => Note("step");

    /// <summary>
    /// The note comes before the action, so whatever the action causes, such as creating an object,
    /// is journalled after this frame entry.
    /// </summary>
    protected override void OnFrame()
    {
        Note("frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnAfterFrame() => Note("after");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnDestroyed() => Note("destroyed");
}
