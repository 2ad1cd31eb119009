using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Quarrin.SceneManagement;

/// <summary>
/// Keyboard shortcuts for the worlds: each key of <see cref="worlds"/> switches to its world, R rebuilds the
/// current one. Either puts the clock back to normal speed first, so a world never opens paused or slowed.
/// </summary>
public sealed class WorldKeyShortcuts : SceneBehaviour
{
    /// <summary>The world keys; the scene builder fills it, each world with the key it is known by.</summary>
    public readonly List<WorldKeyBinding> worlds = new();

    /// <summary>Worlds bound to a key of their own by name (the creation world on F5), whatever their place in the list.</summary>
    public readonly List<(Key key, Template world)> namedWorlds = new();

    public Key resetKey = Key.R;

    private InputSystem? _input;

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        if (_input == null) Log.Warning($"{Name}: the engine has no input system, so the world keys do nothing.");
        for (int i = 0; i < worlds.Count; i++)
            for (int j = 0; j < i; j++)
                if (worlds[j].Key == worlds[i].Key)
                    Log.Warning($"{Name}: {worlds[i].Key} is bound to both \"{worlds[j].World.Name}\" and \"{worlds[i].World.Name}\"; it opens \"{worlds[j].World.Name}\".");
    }

    protected override void OnFrame()
    {
        if (_input == null) return;
        InputState keys = _input.State;
        for (int i = 0; i < worlds.Count; i++)
        {
            if (!keys.GetKeyDown(worlds[i].Key)) continue;
            TimeControl.RestoreNormalTime();
            GameSceneController.ChangeScene(worlds[i].World);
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
