using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Play;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// The real "Game" scene headless, opened on its default world, with the plays that leave things behind
/// (weapons in flight, charges laid, broken rocks) and the warnings and errors it logged.
/// </summary>
internal sealed class WorldSwitchPlay : IDisposable
{
    private readonly LogRecorder _log;

    public WorldSwitchPlay(int seed = 5)
    {
        StaticState.ResetAll();
        _log = new LogRecorder();
        Play = new StarSystemPlay(seed);
    }

    public StarSystemPlay Play { get; }

    public GameEngine Engine => Play.Engine;

    public IReadOnlyList<string> Problems => _log.Problems;

    public static SceneObject World => GameSceneController.ActiveScene ?? throw new InvalidOperationException("no world is shown");

    public void Frames(int count) => Play.Frames(count);

    public void Press(Key key) => Play.Press(key);

    /// <summary>Swaps worlds through the controller and lets the end of the frame carry off the old copy.</summary>
    public void Switch(Template world)
    {
        GameSceneController.ChangeScene(world);
        Frames(1);
    }

    public List<T> All<T>() where T : class
    {
        var all = new List<T>();
        Engine.FindBehaviours(all, includeInactive: true);
        return all;
    }

    /// <summary>Behaviours of the type under the shown world's copy.</summary>
    public static List<T> InWorld<T>() where T : class
    {
        var found = new List<T>();
        World.GetBehavioursInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>Meteors at the biggest body, charges laid on it and set off, a mine and a meteor still in flight, rocks broken.</summary>
    public void PlayHard()
    {
        VoxelSpawner target = InWorld<VoxelSpawner>().OrderByDescending(s => s.sizeX * s.SceneObject.LocalScale.X).First();
        Vector2 centre = target.SceneObject.Position2D;
        float reach = 0.5f * target.sizeX * target.SceneObject.LocalScale.X;
        Play.Choose("meteor");
        foreach (Vector2 direction in new[] { new Vector2(1f, 0.2f), new Vector2(-0.3f, 1f) })
        {
            Vector2 rim = centre + Vector2.Normalize(direction) * (reach * 0.8f);
            Play.Drag(rim + Vector2.Normalize(direction) * 25f, rim, frames: 6);
        }
        Play.Choose("c4");
        Play.Tap(centre + new Vector2(0f, -reach * 0.7f));
        Play.Tap(centre + new Vector2(-reach * 0.7f, 0f));
        Play.Choose("mine");
        Play.Tap(centre + new Vector2(reach + 12f, reach + 12f));
        Frames(40);
        Play.Press(Key.E);
        foreach (Asteroid rock in InWorld<Asteroid>().Take(6)) rock.DamageObject(100f);
        PlaceShips(2);
        Play.Choose("meteor");
        Play.Drag(centre + new Vector2(60f, -40f), centre + new Vector2(40f, -20f), frames: 4);
    }

    /// <summary>Ships of the first faction placed by F and taps in open space off the world's middle.</summary>
    public void PlaceShips(int count)
    {
        Press(Key.F);
        for (int i = 0; i < count; i++) Play.Tap(new Vector2(95f + 8f * i, -95f));
        Press(Key.Q);
    }

    /// <summary>Places <paramref name="count"/> ships of the first faction in a row across the lower half of the view, where every one is drawn.</summary>
    public void PlaceShipsInView(int count)
    {
        Press(Key.F);
        for (int i = 0; i < count; i++) Play.Tap(new Vector2(-55f + 110f * i / Math.Max(1, count - 1), -45f));
        Press(Key.Q);
    }

    /// <summary>Ships that exist, pooled ones waiting inactive included.</summary>
    public List<Ship> Ships() => All<Ship>();

    /// <summary>Objects that exist and are not on their way out at the end of this frame.</summary>
    public List<SceneObject> LiveObjects() =>
        Engine.Objects.Where(o => !o.IsDestroyed && !o.IsDestroyPending && !IsGoing(o)).ToList();

    /// <summary>The sound controller's pooled sources: the scene's, kept from world to world, at most its pool size.</summary>
    public static bool IsSoundSource(SceneObject o) => o.GetBehaviour<AudioSource>() != null;

    public void Dispose()
    {
        _log.Dispose();
        Play.Dispose();
        StaticState.ResetAll();
    }

    private static bool IsGoing(SceneObject o)
    {
        for (SceneObject? node = o; node != null; node = node.Parent)
            if (node.IsDestroyPending) return true;
        return false;
    }


    /// <summary>The worlds of the game scene by name, for tables of cases.</summary>
    public static Template WorldNamed(string name) => GameWorlds.All.Single(w => w.Name == name).Template;
}
