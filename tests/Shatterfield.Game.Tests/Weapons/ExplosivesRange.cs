using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Planets;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>
/// The weapon field with a small rocky planet of 64 squares at the origin (its surface about 25 units
/// out), the real explosive templates, and a count of the planet's solid squares around a point.
/// </summary>
internal sealed class ExplosivesRange : IDisposable
{
    public readonly WeaponField weapons = new();
    public readonly VoxelSpawner planet;

    public ExplosivesRange(bool withPlanet = true)
    {
        HitLog.lines.Clear();
        GameRandom.Seed(7);
        planet = withPlanet
            ? VoxelBodyTemplates.CreateBody(weapons.engine, VoxelWorld.Small(64), 1, Vector3.Zero, 1f).GetBehaviour<VoxelSpawner>()!
            : null!;
        weapons.Frames(2);
    }

    public GameEngine engine => weapons.engine;

    public static WeaponData Tuning(float radius, float speed = 1.5f, float intensity = 1.5f, float force = 3f) =>
        new() { MaximumInstances = -1, Radius = radius, Speed = speed, Intensity = intensity, Force = force, IsTargettable = speed > 0f };

    /// <summary>An aiming drag between two world points, as the input layer leaves it.</summary>
    public static void Drag(Vector2 from, Vector2 to)
    {
        InputController.startMousePosition = from;
        InputController.endMousePosition = to;
        InputController._aimDirectionProvided = from != to;
    }

    /// <summary>Selects the template and releases the pointer over the point.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called through the fixture, whose first use builds the engine the weapon goes into.")]
    public void Place(Template template, float x, float y)
    {
        WeaponField.Select(template);
        WeaponField.Release(x, y);
    }

    public void Seconds(float seconds) => weapons.Frames((int)MathF.Ceiling(seconds / (float)WeaponField.Step));

    public List<T> Live<T>() where T : class
    {
        var all = new List<T>();
        engine.FindBehaviours(all);
        return all.Where(b => b is SceneBehaviour s && SceneBehaviour.Exists(s) && !s.SceneObject.IsDestroyPending).ToList();
    }

    /// <summary>
    /// Solid squares (density at least one half) of the planet within the radius of a point, measured where
    /// the squares lay when the planet was made, so a planet knocked aside by a strike still counts the same squares.
    /// </summary>
    public int SolidSquaresWithin(Vector2 at, float radius, VoxelSpawner? body = null)
    {
        body ??= planet;
        VoxelGrid grid = body.grid!;
        var pieces = new List<VoxelObject>();
        body.SceneObject.GetBehavioursInChildren(pieces);
        int count = 0;
        SceneObject layout = body.SceneObject;
        for (int p = 0; p < grid.PointCount; p++)
        {
            if (grid.density[p] < 0.5f) continue;
            VoxelObject? owner = pieces.FirstOrDefault(v => v.objectIndex == grid.chunkPointsIndex[p] && !v.IsRemoved);
            if (owner == null) continue;
            int x = p / grid.stride, y = p % grid.stride;
            Vector3 w = layout.TransformPoint(new Vector3(x - grid.offset.X, y - grid.offset.Y, 0f));
            if (Vector2.Distance(at, new Vector2(w.X, w.Y)) <= radius) count++;
        }
        return count;
    }

    /// <summary>A small rock (16 squares across: its surface about 3 units out), whose origin lies within a blast's reach of its surface.</summary>
    public VoxelSpawner Rock(Vector2 at, int size = 16)
    {
        VoxelSpawner rock = VoxelBodyTemplates.CreateBody(engine, VoxelWorld.Small(size), 3, new Vector3(at, 0f), 1f).GetBehaviour<VoxelSpawner>()!;
        weapons.Frames(2);
        return rock;
    }

    /// <summary>A loose body of radius 0.5 and mass 1, optionally carrying the stand-in ship on the ship layer.</summary>
    public SceneObject Loose(string name, Vector2 at, bool ship = false, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(engine, name) { Layer = ship ? WeaponTags.ShipLayer : 0 };
        o.Position = new Vector3(at, 0f);
        o.AddBehaviour<PhysicsBody>(b => b.Mass = mass);
        o.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        if (ship) o.AddBehaviour<FakeShip>();
        return o;
    }

    public void Dispose()
    {
        weapons.Dispose();
        HitLog.lines.Clear();
    }
}
