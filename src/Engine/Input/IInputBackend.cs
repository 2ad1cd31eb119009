namespace Shatterfield.Engine.Input;

/// <summary>A source of input: fills the state once per frame, before the physics steps.</summary>
public interface IInputBackend
{
    /// <summary>Starts the next frame of <paramref name="state"/> (see <see cref="InputState.BeginFrame"/>) and records what happened since the last poll.</summary>
    void Poll(InputState state);
}
