using System.Numerics;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Content.Effects;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The palette's space worm (weapon 8) as templates tuned by its weapon data: the head with its two jaws,
/// bite point and body anchor, the body piece and the tail, each on the worm's physics layer, with the
/// worm's sounds, its bite's spray of rock and the burst of a piece breaking up.
/// </summary>
public static class SpacewormTemplates
{
    public const string Name = "Space Worm";

    /// <summary>The data file of the palette's space worm.</summary>
    public const string Kind = "spaceworm";

    /// <summary>The shader that shows the head's and pieces' wounds through "_Damage".</summary>
    public const string Shader = "spaceworm";

    /// <summary>Body pieces behind the head at placement, the last a tail.</summary>
    public const int BodyPieces = 8;

    /// <summary>Spacing of the pieces at placement.</summary>
    public const float PieceSpacing = 4f;

    public const float HeadRadius = 2.2f;
    public const float SegmentRadius = 1.6f;
    public const float TailRadius = 1.2f;

    public const float HeadHP = 300f;
    public const float SegmentHP = 100f;

    /// <summary>The look is drawn this much nearer the camera than the body, so the worm shows over the planets it burrows through.</summary>
    public const float LookDepth = -0.5f;

    /// <summary>Where the jaws hinge on the head, and how far in front of the head the bite lands.</summary>
    [NotGameState("a fixed placement, never written")]
    public static readonly Vector2 JawHinge = new(2.2f, 0.7f);
    public const float BiteReach = 4f;

    /// <summary>Degrees each jaw stands open at rest, and at the widest of a chomp; chomps a second while biting.</summary>
    public const float JawRestAngle = 8f;
    public const float JawOpenAngle = 38f;
    public const float ChompsPerSecond = 5f;

    /// <summary>The space worm; pass a piece count to build a longer or shorter one.</summary>
    public static Template Spaceworm(WeaponData data, int bodyPieces = BodyPieces)
    {
        ArgumentNullException.ThrowIfNull(data);
        Template body = Piece("Space worm segment", SpacewormArt.Segment, SegmentRadius);
        Template tail = Piece("Space worm tail", SpacewormArt.Tail, TailRadius);
        return new Template(Name, root =>
        {
            root.Tag = WeaponTags.Weapon;
            root.Layer = WeaponTags.SpacewormLayer;
            root.AddBehaviour<PhysicsBody>(b =>
            {
                b.Mass = 20f;
                b.Drag = 0f;
                b.AngularDrag = 0.5f;
            });
            root.AddBehaviour<CircleCollider>(c => c.Radius = HeadRadius);

            SceneObject look = Child(root, "Look", new Vector3(0f, 0f, LookDepth));
            SpriteRenderer head = look.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = SpacewormArt.Head;
                s.Material = WormMaterial("Space worm head", SpacewormArt.Head);
                s.SortingOrder = 4;
            });
            SceneObject upper = Jaw(look, "Upper jaw", JawHinge, flipped: false);
            SceneObject lower = Jaw(look, "Lower jaw", JawHinge with { Y = -JawHinge.Y }, flipped: true);
            Animator animator = root.AddBehaviour<Animator>(a => a.AddParameter(Quarrin.Weapons.Spaceworm.BiteParameter, AnimatorParameterKind.Bool));
            animator.AddAnimation(new SpacewormJawMotion(head, upper, lower).Animate);

            SceneObject bitePoint = Child(root, "Bite Point", new Vector3(BiteReach, 0f, 0f));
            ParticleEffect spray = bitePoint.AddBehaviour<ParticleEffect>(p =>
            {
                BiteSprayLook.Configure(p);
                p.SimulationSpace = ParticleSpace.World;
                p.PlayOnEnable = false;
            });
            SceneObject anchor = Child(root, "Body Anchor", new Vector3(-HeadRadius, 0f, 0f));

            root.AddBehaviour<Quarrin.Weapons.Spaceworm>(w =>
            {
                w.type = WeaponType.CONTROLLABLE;
                WeaponData own = data.Copy();
                own.instantiatedAudio ??= SpacewormSounds.Growl;
                w.data = own;
                w.HP = HeadHP;
                w.numOfBodyPieces = bodyPieces;
                w.offset = PieceSpacing;
                w.snakeBodyObj = body;
                w.snakeTailObj = tail;
                w.bitePoint = bitePoint;
                w.bodyAnchor = anchor;
                w.bite = SpacewormSounds.Bite;
                w.particles = spray;
                w.animator = animator;
                w.spriteRenderer = head;
                w.explodeSound = SpacewormSounds.HeadCrunch;
                w.destroyEffect = BreakUp;
            });
        });
    }

    private static Template Piece(string name, Sprite sprite, float radius) => new(name, root =>
    {
        root.Layer = WeaponTags.SpacewormLayer;
        PhysicsBody rb = root.AddBehaviour<PhysicsBody>(b =>
        {
            b.Mass = 8f;
            // Next to nothing for a driven piece, whose speed is set every step; a cut tail drifts to rest.
            b.Drag = 0.5f;
            b.AngularDrag = 1f;
        });
        root.AddBehaviour<CircleCollider>(c => c.Radius = radius);
        SceneObject look = Child(root, "Look", new Vector3(0f, 0f, LookDepth));
        SpriteRenderer renderer = look.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Material = WormMaterial(name, sprite);
        });
        root.AddBehaviour<SpacewormBody>(p =>
        {
            p.HP = SegmentHP;
            p.rb = rb;
            p.spriteRenderer = renderer;
            p.explodeSound = SpacewormSounds.Crunch;
            p.destroyEffect = BreakUp;
        });
    });

    private static SceneObject Jaw(SceneObject head, string name, Vector2 hinge, bool flipped)
    {
        // The jaw turns about its hinge; its picture hangs forward of it.
        SceneObject pivot = Child(head, name, new Vector3(hinge, -0.01f));
        SceneObject picture = Child(pivot, "Picture", new Vector3(SpacewormArt.JawLength * 0.5f - 0.3f, 0f, 0f));
        picture.AddBehaviour<SpriteRenderer>(s =>
        {
            s.Sprite = SpacewormArt.Jaw;
            s.Material = WormMaterial(name, SpacewormArt.Jaw);
            s.FlipY = flipped;
            s.SortingOrder = 3;
        });
        pivot.LocalAngleZ = flipped ? -JawRestAngle : JawRestAngle;
        return pivot;
    }

    private static Material WormMaterial(string name, Sprite sprite)
    {
        var material = new Material(Shader) { Name = name, MainTexture = sprite.Texture };
        material.SetFloat(Quarrin.Weapons.Spaceworm.DamageProperty, 0f);
        return material;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var child = new SceneObject(parent.Engine, name);
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = at;
        return child;
    }

    /// <summary>Grit and rock flung from the jaws at each bite that reaches a planet.</summary>
    [NotGameState("a fixed look, never written")]
    public static readonly SparkBurst BiteSprayLook = new("Space worm bite spray", 18, new FloatRange(3f, 12f), new FloatRange(0.3f, 0.9f),
        new Colour(1.2f, 0.95f, 0.7f), new Colour(0.4f, 0.33f, 0.28f), Duration: 0.1f, LongestLife: 0.7f, ParticleShape.Circle, ShapeRadius: 1f, Damping: 3f);

    private static Template? _breakUp;

    static SpacewormTemplates() => StaticState.Register(StaticScope.Run, typeof(SpacewormTemplates), static () => _breakUp = null, nameof(_breakUp));

    /// <summary>Chips of plating and a hot flash where a piece or the head breaks up; it goes when it has played.</summary>
    public static Template BreakUp => _breakUp ??= new Template("Space worm break-up", root =>
    {
        var look = new SparkBurst("Space worm break-up", 70, new FloatRange(4f, 18f), new FloatRange(0.4f, 1.6f),
            new Colour(1.7f, 0.9f, 0.4f), new Colour(0.5f, 0.35f, 0.25f), Duration: 0.25f, LongestLife: 1.4f, ShapeRadius: 1.4f, Damping: 2.2f);
        root.AddBehaviour<ParticleEffect>(look.Configure);
        root.AddBehaviour<UnpooledEffectRemoval>();
    });
}
