using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Input;

/// <summary>Reads the backend into the frame's input state once per frame, before the fixed steps.</summary>
public sealed class InputSystem : EngineSystem
{
    public InputSystem(IInputBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>What game code reads this frame.</summary>
    public InputState State { get; } = new();

    /// <summary>Where the input comes from; tests and the shell may swap it.</summary>
    public IInputBackend Backend { get; set; }

    /// <summary>The input system of an engine; fails clearly when the engine has none.</summary>
    public static InputSystem Of(GameEngine engine) =>
        engine.GetSystem<InputSystem>() ?? throw new InvalidOperationException("This engine has no input system.");

    protected internal override void OnPollInput() => Backend.Poll(State);
}
