using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Ships;

/// <summary>
/// The pooled AI ship template: the hull (tag "Ship", layer 8) with its body, collider, picture, faction
/// holder, sensor marker, state machine and states; a shield child (tag "ShipShield", layer 15); the eyes
/// the sight cast starts from; the random-target picker; engine trails and a muzzle flash. A ship takes its
/// look and tuning from the ship type its faction draws when it starts.
/// </summary>
public static class ShipTemplates
{
    public const string ShipName = "AI Ship";

    /// <summary>Radius of the shield bubble; every hull lies inside it.</summary>
    public const float ShieldRadius = 3.4f;

    /// <summary>The sight cast starts here, ahead of every hull's bow, so it never begins inside the ship.</summary>
    public static readonly Vector2 EyesPoint = new(3.3f, 0f);

    /// <summary>Engine trails a hull carries; no ship type lists more trail points than this.</summary>
    public const int TrailCount = 4;

    /// <summary>Hull mass: light next to a meteor, so a meteor flies on through.</summary>
    public const float HullMass = 5f;

    /// <summary>How far from the origin wander targets are drawn: inside the border with room to turn.</summary>
    public const float WanderRadius = 185f;

    /// <summary>
    /// Physics layers ships steer clear of: world pieces and other hulls. Asteroids are left to the paths,
    /// which thread the gaps of a ring that evasion would never let a ship cross.
    /// </summary>
    public static readonly int AvoidLayers = LayerMask.Of(VoxelSpawner.VoxelLayer, WeaponTags.ShipLayer, VoxelSpawner.ShatterVoxelLayer);

    /// <summary>Layers a wander target keeps clear of.</summary>
    public static readonly int UnflyableLayers = LayerMask.Of(VoxelSpawner.VoxelLayer, WeaponTags.AsteroidLayer, VoxelSpawner.ShatterVoxelLayer);

    [NotGameState("a fixed outline, never written")]
    private static readonly Vector2[] s_defaultHull = [new(2.2f, 0f), new(-1.3f, 1.3f), new(-0.8f, 0f), new(-1.3f, -1.3f)];

    private static Template? _ship;

    static ShipTemplates() => StaticState.Register(StaticScope.Run, typeof(ShipTemplates), static () => _ship = null, nameof(_ship));

    /// <summary>The AI ship template; pools key on it, so every caller gets the same one.</summary>
    public static Template Ship => _ship ??= new Template(ShipName, root => BuildHull<Ship>(root, WeaponTags.Ship));

    /// <summary>
    /// Fills a root with everything an AI ship carries, with <typeparamref name="TShip"/> as its ship behaviour
    /// and <paramref name="tag"/> on the hull; other ship templates (the battleship) build on it.
    /// </summary>
    public static TShip BuildHull<TShip>(SceneObject root, string tag, float shieldRadius = ShieldRadius) where TShip : Ship, new()
    {
        GameEngine engine = root.Engine;
        root.Tag = tag;
        root.Layer = WeaponTags.ShipLayer;
        root.AddBehaviour<Poolable>(p => p.initialPoolCapacity = 4);
        root.AddBehaviour<Allegiance>();
        root.AddBehaviour<Sensor>();
        root.AddBehaviour<ObjectIndicator>();
        root.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = HullMass;
            b.Drag = 0f;
            b.AngularDrag = 0.5f;
        });
        root.AddBehaviour<PolygonCollider>(c => c.SetPoints(s_defaultHull));
        root.AddBehaviour<SpriteRenderer>(s => s.SortingOrder = 5);

        var shield = Child(root, "Shield", Vector2.Zero);
        shield.Tag = WeaponTags.ShipShield;
        shield.Layer = WeaponTags.ShipShieldLayer;
        shield.AddBehaviour<CircleCollider>(c => c.Radius = shieldRadius);
        shield.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = ShieldMesh.Create(shieldRadius);
            r.Material = new Material("shield") { Name = "Ship shield", Blend = BlendMode.Additive };
            r.SortingOrder = 6;
        });
        shield.AddBehaviour<Shield>(s => s.shieldHit = ShipSounds.ShieldHit);

        SceneObject eyes = Child(root, "Eyes", EyesPoint);
        Child(root, "Targets").AddBehaviour<FindNewRandomTarget>(f =>
        {
            f.unflyableLayerMask = UnflyableLayers;
            f.voxelLayer = LayerMask.Of(VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer);
            f.borderSize = WanderRadius;
        });
        for (int i = 0; i < TrailCount; i++)
        {
            Child(root, "Trail " + i).AddBehaviour<TrailRenderer>(t =>
            {
                t.Material = new Material { Name = "Engine trail", Blend = BlendMode.Additive };
                t.Time = Quarrin.AI.Ship.RestoredTrailSeconds;
                t.StartWidth = 0.6f;
                t.EndWidth = 0f;
                t.MinVertexDistance = 0.3f;
            });
        }
        ParticleEffect flash = Child(root, "Muzzle flash").AddBehaviour<ParticleEffect>(p => ShipEffects.MuzzleFlash(p, Colour.White));

        root.AddBehaviour<AIStateManager>();
        root.AddBehaviour<AIStateWander>();
        root.AddBehaviour<AIStateEvasive>(e => e.avoidLayerMasks = AvoidLayers);
        root.AddBehaviour<AIStateChase>();
        return root.AddBehaviour<TShip>(s =>
        {
            s.eyes = eyes;
            s.shootEffect = flash;
            s.destroySound = ShipSounds.Destroyed;
            s.warpIn = ShipSounds.WarpIn;
            s.empDisableEffect = ShipEffects.EmpCrackle;
        });
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 at = default)
    {
        var child = new SceneObject(parent.Engine, name);
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(at, 0f);
        return child;
    }
}
