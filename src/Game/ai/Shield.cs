using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// A ship's shield bubble: absorbs hits while it has points, then drops its collider and fades out; after
/// a quiet period it comes back at a quarter of its strength and recharges. Each hit lights the mesh up
/// around the impact point: every vertex keeps, in the mesh's second texture-coordinate channel, the game
/// time up to which it glows, and the shield's shader draws the glow from it.
/// </summary>
public sealed class Shield : SceneBehaviour, IShieldHittable
{
    public const string ActivationProperty = "_Activation";
    public const string ShieldColourProperty = "_ShieldColour";

    /// <summary>Strength a shield comes back with, as a share of its full strength.</summary>
    public const float ReturnShare = 0.25f;

    /// <summary>No vertex glows more than this many seconds ahead of now.</summary>
    public const float LongestGlow = 2f;

    /// <summary>Least game time between two shield-hit sounds, so a body resting on the shield does not buzz.</summary>
    public const float HitSoundInterval = 0.15f;

    /// <summary>Glow strength by closeness to the impact: 1 at the point, 0 at half the force in distance, negative beyond.</summary>
    public Curve impactCurve = new(new CurveKey(-1f, 0f), new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>Current points; the authored value is also the full strength until a ship sets its own.</summary>
    public float shieldHP = 10f;

    /// <summary>Seconds without hits before the shield recharges.</summary>
    public float shieldDefaultChargeWait = 10f;

    /// <summary>Points regained per second while recharging.</summary>
    public float chargeSpeed = 1f;

    /// <summary>Played where a hit lands while the shield holds.</summary>
    public AudioClip? shieldHit;

    public Mesh? meshFilter;

    public MeshRenderer? meshRenderer;

    public Collider2D? collider;

    /// <summary>The mesh's vertex positions, shield-local.</summary>
    public readonly List<Vector3> points = new();

    /// <summary>Each vertex's glow value (x): the game time up to which it glows.</summary>
    public readonly List<Vector2> colours = new();

    /// <summary>Whether the shield may count down and recharge.</summary>
    public bool shieldActive = true;

    public float maxHP;

    /// <summary>Largest hit force seen.</summary>
    public float impact;

    /// <summary>Seconds left before recharging may start.</summary>
    public float waitToCharge = 5f;

    private float _activation;
    private float _lastHitSound = float.NegativeInfinity;

    /// <summary>How much of the bubble shows, 0 to 1; the material's "_Activation".</summary>
    public float Activation => _activation;

    protected override void OnCreated()
    {
        waitToCharge = shieldDefaultChargeWait;
        meshRenderer = SceneObject.GetBehaviour<MeshRenderer>();
        meshFilter = meshRenderer?.Mesh;
        collider = SceneObject.GetBehaviour<Collider2D>();
        points.Clear();
        colours.Clear();
        if (meshFilter != null)
        {
            foreach (Vector3 v in meshFilter.Vertices) points.Add(v);
            ReadOnlySpan<Vector2> glow = meshFilter.UV2;
            for (int i = 0; i < points.Count; i++) colours.Add(i < glow.Length ? glow[i] : Vector2.Zero);
        }
        maxHP = shieldHP;
        _activation = meshRenderer?.Material?.GetFloat(ActivationProperty) ?? 0f;
    }

    /// <summary>
    /// Takes the ship type's strength and colour. A ship drawn from the pool may have ended its last life with
    /// its shield down; the new life starts with it up.
    /// </summary>
    public void InitialiseShield(Ship ship)
    {
        meshRenderer?.OwnMaterial?.SetColour(ShieldColourProperty, ship.data.shieldColour);
        maxHP = shieldHP = ship.data.maxShield;
        if (collider != null && shieldHP > 0f && !collider.Enabled)
        {
            collider.IsTrigger = false;
            collider.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (waitToCharge > 0f && shieldActive)
        {
            waitToCharge -= dt;
        }
        else if (waitToCharge <= 0f)
        {
            if (collider != null && !collider.Enabled)
            {
                shieldHP = ReturnShare * maxHP;
                collider.IsTrigger = false;
                collider.Enabled = true;
            }
            if (shieldActive) shieldHP = MathF.Min(shieldHP + dt * chargeSpeed, maxHP);
        }
        if (shieldHP > 0f)
        {
            SetActivation(MathF.Min(_activation + dt, 1f));
        }
        else
        {
            if (collider != null && collider.Enabled)
            {
                collider.Enabled = false;
                collider.IsTrigger = true;
            }
            SetActivation(MathF.Max(_activation - dt, 0f));
        }
    }

    /// <summary>A hit: restarts the quiet period, and while the shield holds costs it the force and lights it up around the point.</summary>
    public void ImpactShield(Vector3 point, float force)
    {
        waitToCharge = shieldDefaultChargeWait;
        if (shieldHP <= 0f) return;
        shieldHP -= force;
        impact = MathF.Max(impact, force);
        float now = Time.Time;
        if (shieldHit != null && now - _lastHitSound >= HitSoundInterval)
        {
            _lastHitSound = now;
            Quarrin.Audio.AudioController.PlaySound3D(shieldHit, point);
        }
        Glow(SceneObject.InverseTransformPoint(point), force, now);
    }

    /// <summary>Switches the shield on or off; off drops it at the next frame and keeps it down.</summary>
    public void SetShieldState(bool state)
    {
        shieldActive = state;
        if (state) return;
        shieldHP = 0f;
        waitToCharge = shieldDefaultChargeWait;
    }

    /// <summary>Ends the quiet period at once.</summary>
    public void ForceReactivate() => waitToCharge = 0f;

    protected override void OnContactBegin(Contact2D contact) => ContactImpact(contact);

    protected override void OnContactStay(Contact2D contact) => ContactImpact(contact);

    private void ContactImpact(Contact2D contact)
    {
        Weapon? weapon = contact.OtherObject.GetBehaviour<Weapon>();
        float force = weapon != null ? weapon.data.Intensity : 0.5f * contact.RelativeVelocity.Length();
        for (int i = 0; i < contact.PointCount; i++) ImpactShield(new Vector3(contact.GetPoint(i), 0f), force);
    }

    private void Glow(Vector3 local, float force, float now)
    {
        if (!(force > 0f) || points.Count == 0) return;
        float gain = force / 10f;
        for (int i = 0; i < points.Count; i++)
        {
            float c = impactCurve.Evaluate(1f - 2f * Vector3.Distance(points[i], local) / force);
            float r = colours[i].X;
            r = r > now ? r + gain * c : now + gain * c;
            colours[i] = new Vector2(MathF.Min(r, now + LongestGlow), colours[i].Y);
        }
        meshFilter?.SetUV2(colours);
    }

    private void SetActivation(float value)
    {
        if (value == _activation && meshRenderer?.Material?.HasOwnValue(ActivationProperty) == true) return;
        _activation = value;
        meshRenderer?.OwnMaterial?.SetFloat(ActivationProperty, value);
    }
}
