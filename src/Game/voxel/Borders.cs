using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

/// <summary>
/// The play-area border: trigger colliders around the play area. A loose body that stays inside
/// one is pushed back toward the world origin every physics step; active weapons are never pushed.
/// </summary>
public sealed class Borders : SceneBehaviour, Quarrin.Weapons.IPlayAreaBorder
{
    /// <summary>From this mass up a body gets the bare offset as force; lighter ones get it times their mass.</summary>
    public const float HeavyMass = 10f;

    /// <summary>Every collider of the live border, which some weapons tell the physics engine to ignore.</summary>
    public static readonly List<Collider2D> colliders = new();

    // Each world brings its own border, whose creation replaces the list anyway.
    static Borders() => StaticState.Register(StaticScope.World, typeof(Borders), static () => colliders.Clear(), nameof(colliders));

    private readonly List<Collider2D> _own = new();

    /// <summary>The force the border gives a body of <paramref name="mass"/> at <paramref name="position"/>.</summary>
    public static Vector2 PushForce(Vector2 position, float mass) =>
        mass >= HeavyMass ? -position : mass * -position;

    protected override void OnCreated()
    {
        _own.Clear();
        SceneObject.GetBehavioursInChildren(_own, includeInactive: true);
        // One border per world: a new world's border replaces the old one's colliders.
        colliders.Clear();
        colliders.AddRange(_own);
    }

    // A world that is switched back on, after a switch away from it failed, takes its border back.
    protected override void OnEnabled()
    {
        for (int i = 0; i < _own.Count; i++)
            if (!colliders.Contains(_own[i])) colliders.Add(_own[i]);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _own.Count; i++) colliders.Remove(_own[i]);
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        // Only a body on the collider's own object: a ship's shield or a turret is a child collider of the
        // ship's body, and pushing through each of them would push the ship once per collider.
        SceneObject obj = other.SceneObject;
        PhysicsBody? body = obj.GetBehaviour<PhysicsBody>();
        if (body == null || !body.IsSimulating) return;
        IWeaponBody? weapon = obj.GetBehaviour<IWeaponBody>();
        if (weapon != null && !weapon.IsPushedByBorders) return;
        body.AddForce(PushForce(body.Position, body.Mass));
    }
}
