using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// A warp gate: sends ships that fly into its trigger on to another gate, flashes its portal where
/// something passes, wears down from hits and, at zero health, breaks apart into its wreck with a
/// blast that throws nearby bodies outward.
/// </summary>
public class Gate : SceneBehaviour, IGate, IGateHittable
{
    public const string GateTag = "Gate";

    /// <summary>Portal material values: the game time at which the passage flash is over, and where it happened.</summary>
    public const string ObjectTravelProperty = "_ObjectTravel";
    public const string TravelPosProperty = "_TravelPos";

    /// <summary>How long a passage flash lasts, in seconds.</summary>
    public const float FlashSeconds = 0.8f;

    /// <summary>The least any hit costs, so even a graze wears a gate down.</summary>
    public const float MinimumDamage = 0.05f;

    /// <summary>
    /// Share of its damage a shot fired by a fleet's ship or turret (or any other shooter of the world's own)
    /// does to a gate. The fleets fight each other, not the gates they travel by: their strays would otherwise
    /// tear both gates of a quiet world down within minutes, while the player's weapons wreck a gate at full cost.
    /// </summary>
    public const float StrayFireShare = 0.1f;

    /// <summary>How long a reopened gate's portal takes to grow to its full size, in seconds.</summary>
    public const float OpeningSeconds = 1.5f;

    /// <summary>Reach of the destruction blast, in world units.</summary>
    public const float BlastRadius = 10f;

    /// <summary>The blast force per unit of distance from the gate is drawn per body from this range (top exclusive).</summary>
    public const int BlastMinimumFactor = 50;
    public const int BlastMaximumFactor = 200;

    /// <summary>The portal surface; its material reads <see cref="ObjectTravelProperty"/> and <see cref="TravelPosProperty"/>.</summary>
    public Renderer? portalRenderer;

    /// <summary>Played where the gate is destroyed; may be empty.</summary>
    public AudioClip? explodeSound;

    public bool _destroyCalled;

    /// <summary>The wreck or explosion left where the gate was; may be empty.</summary>
    public Template? destroyedEffect;

    public float Health = 100f;

    /// <summary>Left where a gate opens again after its destruction; may be empty.</summary>
    public Template? openingEffect;

    /// <summary>Played where a gate opens again; may be empty.</summary>
    public AudioClip? openingSound;

    /// <summary>Played where something passes through the portal; may be empty. Arrivals bring their own sound.</summary>
    public AudioClip? passageSound;

    /// <summary>Least game time, in seconds, between two passage sounds of one gate, so a teleport's two flashes sound once.</summary>
    public const float PassageSoundGap = 0.3f;

    private float _nextPassageSound = float.NegativeInfinity;

    /// <summary>Sends a traveller that flew into this gate on to another one, flashing this portal where it entered.</summary>
    protected override void OnTriggerBegin(Collider2D other)
    {
        if (_destroyCalled) return;
        SceneObject entering = other.SceneObject;
        IGateTraveller? traveller = FindTraveller(entering);
        Ship? ship = traveller == null ? entering.GetBehaviour<Ship>() : null;
        if (traveller == null && ship == null) return;
        Gate? exit = GateManager.gateManager != null && Exists(GateManager.gateManager) ? GateManager.gateManager.GetRandomExitGate(this) : null;
        // Silent: the traveller may refuse to go (a ship still entering or cooling down); where it comes out sounds.
        FlashPortal(other.SceneObject.Position);
        if (traveller != null) traveller.SetNewGateLocation(exit);
        else ship!.SetNewGateLocation(exit);
    }

    /// <summary>
    /// The player's ship among the behaviours of an entering object; AI ships are looked up after it.
    /// Teleportable bodies are left to their own switch and never sent by a gate.
    /// </summary>
    protected virtual IGateTraveller? FindTraveller(SceneObject entering)
    {
        if (entering.Tag == WeaponTags.Player && entering.GetBehaviour<IGateTraveller>() is { } player && player is not Teleportable) return player;
        return null;
    }

    /// <summary>Lights the portal's passage flash at a world point and plays the passage sound there.</summary>
    public void PlayGateEffect(Vector3 position)
    {
        FlashPortal(position);
        if (passageSound == null || Time.Time < _nextPassageSound) return;
        _nextPassageSound = Time.Time + PassageSoundGap;
        AudioController.PlaySound3D(passageSound, position);
    }

    /// <summary>Lights the portal's passage flash at a world point, silently.</summary>
    public void FlashPortal(Vector3 position)
    {
        Material? material = portalRenderer != null && Exists(portalRenderer) ? portalRenderer.OwnMaterial : null;
        if (material == null) return;
        material.SetFloat(ObjectTravelProperty, Time.Time + FlashSeconds);
        material.SetVector(TravelPosProperty, new Vector4(position.X, position.Y, position.Z, 0f));
    }

    /// <summary>Damage from an area weapon acting on the gate this frame: the force spread over the frame's time step.</summary>
    public void ImpactGate(float force) => Damage(MathF.Max(MinimumDamage, Time.DeltaTime * force));

    protected override void OnContactBegin(Contact2D contact) => HitByContact(contact);

    /// <summary>
    /// A body struck the gate: a weapon body costs its intensity (a share of it for a stray shot of the world's
    /// own shooters), anything else twice its speed over the frame step, at least the least damage.
    /// </summary>
    public void HitByContact(Contact2D contact)
    {
        IWeaponBody? weapon = contact.OtherObject.GetBehaviour<IWeaponBody>();
        float damage = weapon != null
            ? weapon.Intensity * (IsStrayFire(weapon) ? StrayFireShare : 1f)
            : MathF.Max(MinimumDamage, 2f * Time.DeltaTime * contact.RelativeVelocity.Length());
        Damage(damage);
    }

    /// <summary>Only shooters of the world's own (ships, turrets, the generator) name themselves on their shots; the player's weapons never do.</summary>
    private static bool IsStrayFire(IWeaponBody weapon) => weapon is Weapon shot && shot.firedBy != null;

    /// <summary>
    /// A gate opening where a destroyed one stood: its portal grows from nothing, the opening effect and sound
    /// play where it stands.
    /// </summary>
    public void Open()
    {
        Vector3 at = SceneObject.Position;
        if (openingEffect != null) openingEffect.Instantiate(Engine, SceneObject.Parent, at, SceneObject.Rotation);
        if (openingSound != null) AudioController.PlaySound3D(openingSound, at);
        if (portalRenderer != null && Exists(portalRenderer)) StartSequence(GrowPortal(portalRenderer.SceneObject));
    }

    private IEnumerator GrowPortal(SceneObject portal)
    {
        Vector3 full = portal.LocalScale;
        float started = Time.Time;
        while (Time.Time - started < OpeningSeconds)
        {
            float share = (Time.Time - started) / OpeningSeconds;
            // Eases out, so the portal snaps open and settles.
            float eased = 1f - (1f - share) * (1f - share);
            portal.LocalScale = full * MathF.Max(0.01f, eased);
            yield return Wait.NextFrame;
        }
        portal.LocalScale = full;
        FlashPortal(SceneObject.Position);
    }

    private void Damage(float damage)
    {
        if (_destroyCalled) return;
        Health -= damage;
        if (Health <= 0f) DestroyGate();
    }

    /// <summary>Breaks the gate once: out of the gate list, its wreck and sound in its place, the blast, then the object goes.</summary>
    public void DestroyGate()
    {
        if (_destroyCalled) return;
        _destroyCalled = true;
        if (GateManager.gateManager != null) GateManager.gateManager.CloseGate(this);
        SceneObject gate = SceneObject;
        Vector3 at = gate.Position;
        if (destroyedEffect != null) destroyedEffect.Instantiate(Engine, null, at, gate.Rotation);
        if (explodeSound != null) AudioController.PlaySound3D(explodeSound, at);
        Blast(new Vector2(at.X, at.Y));
        SceneObject.Destroy(gate);
    }

    /// <summary>Pushes every body near the gate away from it, harder the farther out it lies.</summary>
    private void Blast(Vector2 centre)
    {
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world == null) return;
        Collider2D[] found = PhysicsPool.colliders2D;
        int count = world.OverlapCircle(centre, BlastRadius, found);
        for (int i = 0; i < count; i++)
        {
            PhysicsBody? body = found[i].SceneObject.GetBehaviour<PhysicsBody>();
            if (body == null) continue;
            int factor = GameRandom.Range(BlastMinimumFactor, BlastMaximumFactor);
            body.AddForce((body.WorldCenterOfMass - centre) * factor);
        }
    }
}
