using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Play;

/// <summary>
/// The real "Game" scene played headless with scripted input, with the measurements the destruction
/// tests need: where a world point sits in window pixels, and which of a planet's squares are solid.
/// </summary>
internal sealed class StarSystemPlay : IDisposable
{
    public StarSystemPlay(int seed = 1)
    {
        Game = new HeadlessGame(seed, GameScene.SceneName);
        // Lets the camera settle and every body build its pieces before anything is aimed at it.
        Game.Frames(3);
    }

    public HeadlessGame Game { get; }

    public GameEngine Engine => Game.Engine;

    public ScriptedInputBackend Input => Game.Input;

    /// <summary>The frame whose input the next <see cref="Frames"/> call polls first.</summary>
    public int Next => Engine.Time.FrameCount + 1;

    public static Camera Camera => CameraControl._camera!;

    public VoxelSpawner Planet => Body(PlanetBodies.RockyPlanet.Name);

    public void Frames(int count) => Game.Frames(count);

    /// <summary>The number key the game scene binds to each weapon kind, by its data file name.</summary>
    public static Key KeyOf(string kind) => kind switch
    {
        "meteor" => Key.Digit1,
        "c4" => Key.Digit2,
        "mine" => Key.Digit3,
        "energy-orb" => Key.Digit4,
        "missile-cluster" => Key.Digit5,
        "blackhole" => Key.Digit6,
        "planet-killer" => Key.Digit7,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no key selects this kind"),
    };

    /// <summary>Selects a weapon by its kind's data file name with its number key, and returns the template it selected.</summary>
    public Template Choose(string kind)
    {
        Press(KeyOf(kind));
        return WeaponController._selectedWeapon ?? throw new InvalidOperationException($"the key for {kind} selected nothing");
    }

    /// <summary>Where the planet's outline lies from its centre along a direction, found from outside so gaps inside do not count.</summary>
    public Vector2 PlanetEdge(Vector2 direction)
    {
        Vector2 d = Vector2.Normalize(direction);
        Vector2 centre = Planet.SceneObject.Position2D;
        // Starts just outside the planet's map, so the moon and the other bodies never answer.
        float r = 0.5f * Planet.grid!.sizeX * StarSystem.BodyScale + 1f;
        while (r > 0f && Game.Physics.OverlapPoint(centre + d * r, CollisionController.VoxelLayers) == null) r -= 0.1f;
        return centre + d * r;
    }

    /// <summary>Presses and releases a key over the next two frames.</summary>
    public void Press(Key key)
    {
        Input.PressKey(Next, key);
        Frames(3);
    }

    /// <summary>Window pixels (top-left origin, as scripts write them) of a world point under the current camera.</summary>
    public static Vector2 PixelsOf(Vector2 world)
    {
        Vector3 screen = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, Camera.PixelHeight - screen.Y);
    }

    public void Tap(Vector2 world)
    {
        Vector2 p = PixelsOf(world);
        Input.Tap(Next, p.X, p.Y);
        Frames(3);
    }

    /// <summary>Drags from one world point to another over <paramref name="frames"/> frames and lets go.</summary>
    public void Drag(Vector2 fromWorld, Vector2 toWorld, int frames = 10)
    {
        Vector2 a = PixelsOf(fromWorld), b = PixelsOf(toWorld);
        Input.Drag(Next, a.X, a.Y, b.X, b.Y, frames);
        Frames(frames + 3);
    }

    public VoxelSpawner Body(string name) =>
        Engine.Objects.Select(o => o.GetBehaviour<VoxelSpawner>()).First(s => s != null && s.BodyName == name)!;

    /// <summary>World positions of the body's solid grid points, read through its own placement.</summary>
    public static List<Vector2> SolidPoints(VoxelSpawner body)
    {
        VoxelGrid grid = body.grid!;
        var points = new List<Vector2>();
        for (int i = 0; i < grid.PointCount; i++)
            if (grid.IsSolid(i)) points.Add(WorldOf(body, i));
        return points;
    }

    public static int SolidCount(VoxelSpawner body)
    {
        VoxelGrid grid = body.grid!;
        int n = 0;
        for (int i = 0; i < grid.PointCount; i++)
            if (grid.IsSolid(i)) n++;
        return n;
    }

    /// <summary>Solid points the body had in <paramref name="before"/> (by index) that are no longer solid, in world space.</summary>
    public static List<Vector2> LostPoints(VoxelSpawner body, bool[] before)
    {
        VoxelGrid grid = body.grid!;
        var lost = new List<Vector2>();
        for (int i = 0; i < grid.PointCount; i++)
            if (before[i] && !grid.IsSolid(i)) lost.Add(WorldOf(body, i));
        return lost;
    }

    public static bool[] SolidMask(VoxelSpawner body)
    {
        VoxelGrid grid = body.grid!;
        var mask = new bool[grid.PointCount];
        for (int i = 0; i < mask.Length; i++) mask[i] = grid.IsSolid(i);
        return mask;
    }

    public static Vector2 Centroid(IReadOnlyList<Vector2> points)
    {
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 p in points) sum += p;
        return points.Count == 0 ? Vector2.Zero : sum / points.Count;
    }

    /// <summary>The live weapons of the kind, by template name.</summary>
    public static List<Weapon> LiveWeapons(string name) =>
        Weapon._weapons.Where(w => SceneBehaviour.Exists(w) && !w.SceneObject.IsDestroyPending && w.Name == name).ToList();

    private static Vector2 WorldOf(VoxelSpawner body, int index)
    {
        (int x, int y) = body.grid!.GetCoords(index);
        Vector2 local = new Vector2(x, y) - body.grid.offset;
        Vector3 world = body.SceneObject.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    public void Dispose() => Game.Dispose();
}
