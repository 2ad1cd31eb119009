using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.SceneManagement;

/// <summary>
/// Keyboard shortcuts for the worlds: F1, F2, F3 … switch to the first, second, third world of
/// <see cref="worlds"/>, R rebuilds the current one. Either puts the clock back to normal speed first, so
/// a world never opens paused or slowed.
/// </summary>
public sealed class WorldKeyShortcuts : SceneBehaviour
{
    // F11 and F12 belong to the window (full screen, screenshots).
    [NotGameState("a lookup table, never written")]
    private static readonly Key[] WorldKeys = [Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10];

    /// <summary>The worlds in key order; the scene builder fills it from the game's world list.</summary>
    public readonly List<Template> worlds = new();

    /// <summary>Worlds bound to a key of their own by name (the creation world on F5), whatever their place in the list.</summary>
    public readonly List<(Key key, Template world)> namedWorlds = new();

    public Key resetKey = Key.R;

    private InputSystem? _input;

    /// <summary>The key that switches to world number <paramref name="index"/> (from 0), or null past F10.</summary>
    public static Key? KeyFor(int index) => index >= 0 && index < WorldKeys.Length ? WorldKeys[index] : null;

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        if (_input == null) Log.Warning($"{Name}: the engine has no input system, so the world keys do nothing.");
        if (worlds.Count > WorldKeys.Length) Log.Warning($"{Name}: only the first {WorldKeys.Length} of {worlds.Count} worlds have a key.");
    }

    protected override void OnFrame()
    {
        if (_input == null) return;
        InputState keys = _input.State;
        int count = Math.Min(worlds.Count, WorldKeys.Length);
        for (int i = 0; i < count; i++)
        {
            if (!keys.GetKeyDown(WorldKeys[i])) continue;
            TimeControl.RestoreNormalTime();
            GameSceneController.ChangeScene(worlds[i]);
            return;
        }
        foreach ((Key key, Template world) in namedWorlds)
        {
            if (!keys.GetKeyDown(key)) continue;
            TimeControl.RestoreNormalTime();
            GameSceneController.ChangeScene(world);
            return;
        }
        if (keys.GetKeyDown(resetKey))
        {
            TimeControl.RestoreNormalTime();
            GameSceneController.ResetScene();
        }
    }
}
