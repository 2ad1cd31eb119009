/*
 * Fills an engine with a small playable scene in one call to Build. The order follows the
 * references: the shot template exists before the Player behaviour that takes it, and the camera
 * gets its FollowCamera only once there is a ship to follow. Wall positions, wall lengths and the
 * targets' limit derive from ArenaHalf. Build does not look for an earlier scene, so a second call
 * on the same engine adds a second set of objects.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>
/// A small arena for the keyboard ship: walls round a square of 140 units, five drifting targets to
/// shoot at, and a camera that follows the ship. W A S D or the arrows steer, Space fires.
/// </summary>
public static class PlayerScene
{
    public const string SceneName = "Player";
    /// <summary>
    /// Distance from the centre to the inner face of each wall.
    /// </summary>
    public const float ArenaHalf = 70f;
    public const int TargetCount = 5;

    [NotGameState("a fixed outline, never written")]
    private static readonly Vector2[] s_outline = [new(2f, 0f), new(-1.2f, 1.2f), new(-0.7f, 0f), new(-1.2f, -1.2f)];

    public static void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -20f) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 35f;
            c.BackgroundColour = new Colour(0.01f, 0.015f, 0.05f);
        });
        new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        new SceneObject(engine, "Stick").AddBehaviour<Joystick>();

        Colour hullColour = new(0.9f, 0.95f, 1f);
        Sprite hull = ShipArt.Hull("Player ship", s_outline, hullColour, [new Vector2(-0.7f, 0f)]);
        var ship = new SceneObject(engine, "Player") { Tag = Quarrin.Weapons.WeaponTags.Player };
        ship.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = 5f;
            b.Drag = 0f;
            b.AngularDrag = 0.5f;
        });
        ship.AddBehaviour<PolygonCollider>(c => c.SetPoints(s_outline));
        ship.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = hull;
            s.SortingOrder = 5;
        });
        Template shot = Shot();
        ship.AddBehaviour<Player>(p =>
        {
            p.weapon = shot;
            p.shootPoints.Add(new Vector3(1.4f, 0.5f, 0f));
            p.shootPoints.Add(new Vector3(1.4f, -0.5f, 0f));
        });
        camera.AddBehaviour<FollowCamera>(f => f.target = ship);

        // Each wall is 2 thick and centred 1 beyond ArenaHalf, so it spans 70 to 72 with its inner
        // face on 70. The extra 4 in length makes it 144 long, reaching 72 at both ends, so
        // neighbours overlap and the corners have no gap.
        Wall(engine, new Vector2(0f, ArenaHalf + 1f), new Vector2(2f * ArenaHalf + 4f, 2f));
        Wall(engine, new Vector2(0f, -ArenaHalf - 1f), new Vector2(2f * ArenaHalf + 4f, 2f));
        Wall(engine, new Vector2(ArenaHalf + 1f, 0f), new Vector2(2f, 2f * ArenaHalf + 4f));
        Wall(engine, new Vector2(-ArenaHalf - 1f, 0f), new Vector2(2f, 2f * ArenaHalf + 4f));

        Sprite badge = ShipArt.Badge("Arena target", new Colour(1f, 0.55f, 0.3f));
        for (int i = 0; i < TargetCount; i++)
        {
            // Spaces the targets evenly on a circle of radius 40, which does not follow ArenaHalf.
            // With five, the step is 72 degrees: target 0 sits at (40, 0), target 1 at about
            // (12.4, 38).
            float angle = i * MathF.Tau / TargetCount;
            var target = new SceneObject(engine, "Target " + i) { Position = new Vector3(MathF.Cos(angle) * 40f, MathF.Sin(angle) * 40f, 0f) };
            target.AddBehaviour<PhysicsBody>(b =>
            {
                b.Mass = 2f;
                b.Drag = 0.2f;
            });
            target.AddBehaviour<CircleCollider>(c => c.Radius = 2.5f);
            target.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = badge;
                s.Size = new Vector2(5f, 5f);
                s.SortingOrder = 4;
            });
            // Passes 60, a limit 10 units inside the walls: a target centred on it, with its
            // radius of 2.5, still has 7.5 units to the wall.
            target.AddBehaviour<PlayerTarget>(t => t.arenaHalf = ArenaHalf - 10f);
        }
    }

    /// <summary>
    /// Builds the ship's shot. It has no Poolable, unlike the bolt templates of this namespace, and
    /// is given no weapon data.
    /// </summary>
    private static Template Shot()
    {
        Colour colour = new(0.5f, 1f, 0.8f);
        Sprite sprite = ShipArt.Bolt("Player shot", colour);
        return new Template("Player shot", root =>
        {
            root.AddBehaviour<PhysicsBody>(b =>
            {
                b.IsBullet = true;
                b.Drag = 0f;
                b.Mass = 0.05f;
                b.FreezeRotation = true;
            });
            root.AddBehaviour<CircleCollider>(c => c.Radius = 0.3f);
            root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = sprite;
                s.Size = new Vector2(1.6f, 0.6f);
                s.Material = new Material { Name = "Player shot", Blend = BlendMode.Additive };
                s.SortingOrder = 8;
            });
            root.AddBehaviour<PlayerShot>();
        });
    }

    /// <summary>
    /// Takes the centre and the full size. The same size goes to collider and sprite, so a wall is
    /// hit where it is drawn; the body is kinematic, so impacts do not push it.
    /// </summary>
    private static void Wall(GameEngine engine, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject(engine, "Arena wall") { Position = new Vector3(at, 0f) };
        wall.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        wall.AddBehaviour<BoxCollider>(c => c.Size = size);
        wall.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Size = size;
            s.Colour = new Colour(0.35f, 0.45f, 0.7f, 0.8f);
            s.SortingOrder = 3;
        });
    }
}
