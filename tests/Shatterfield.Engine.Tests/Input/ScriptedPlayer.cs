using Shatterfield.Engine.Input;

namespace Shatterfield.Engine.Tests.Input;

/// <summary>A scripted backend on a 1280x720 screen and the state it fills, stepped frame by frame.</summary>
internal sealed class ScriptedPlayer
{
    public const int Width = 1280;
    public const int Height = 720;

    public ScriptedPlayer(InputScript? script = null) => Script = new ScriptedInputBackend(Width, Height, script);

    public ScriptedInputBackend Script { get; }

    public InputState State { get; } = new();

    public InputState Next()
    {
        Script.Poll(State);
        return State;
    }

    /// <summary>Polls until the state shows <paramref name="frame"/>.</summary>
    public InputState At(int frame)
    {
        while (State.Frame < frame) Next();
        return State;
    }

    public static ScriptedPlayer FromJson(string json)
    {
        Assert.True(InputScript.TryParse(json, out InputScript? script, out string error), error);
        return new ScriptedPlayer(script);
    }
}
