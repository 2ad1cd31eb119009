using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// The game UI's icons, painted by code in white and greys so the palette's icon colours tint them: one
/// per weapon (a meteor, a charge, a mine, an orb, a fan of missiles, a vortex, a worm, or a pattern of its own for any
/// other name), and the pictures of the palette windows' buttons (one per category), detonate, exit-control, hide, menu, sound, reset, world
/// and aiming-arrow buttons.
/// </summary>
public static class GameUIIcons
{
    /// <summary>Pixels a side of every icon.</summary>
    public const int Size = 64;

    private static readonly Colour White = Colour.White;
    private static readonly Colour Light = new(1f, 1f, 1f, 0.55f);
    private static readonly Colour Faint = new(1f, 1f, 1f, 0.3f);
    private static readonly Colour Shade = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>The icon of a weapon, chosen by its name (case does not matter).</summary>
    public static Sprite Weapon(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Weapons are named by their data files, so their icons are kept apart from the buttons' own.
        if (Painted("weapon " + name, out Sprite? painted)) return painted;
        string key = name.ToLowerInvariant();
        var canvas = new IconCanvas(Size);
        if (key.Contains("meteor")) Meteor(canvas);
        else if (key.Contains("c4") || key.Contains("charge")) Charge(canvas);
        else if (key.Contains("mine")) Mine(canvas);
        else if (key.Contains("orb")) Orb(canvas);
        else if (key.Contains("missile")) Missiles(canvas);
        else if (key.Contains("black hole") || key.Contains("blackhole")) Vortex(canvas);
        else if (key.Contains("planet killer") || key.Contains("planet_killer")) PlanetKiller(canvas);
        else if (key.Contains("worm")) Worm(canvas);
        else Pattern(canvas, key);
        return ToSprite(canvas, "Icon " + name, "weapon " + name);
    }

    /// <summary>A grid of four squares: the button that opens a palette window.</summary>
    public static Sprite Window()
    {
        if (Painted("Icon window", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        for (int i = 0; i < 4; i++)
        {
            float x = 0.18f + (i % 2) * 0.34f, y = 0.18f + (i / 2) * 0.34f;
            c.Box(new Vector2(x, y), new Vector2(x + 0.3f, y + 0.3f), 0.05f, White);
        }
        return ToSprite(c, "Icon window");
    }

    /// <summary>
    /// The picture of a palette window's button, told by its category: a bomb with a lit fuse for the
    /// explosives, a beam fired from an emitter for the beams, a ship for the ships, the window's grid of
    /// squares for any other.
    /// </summary>
    public static Sprite Category(string category)
    {
        ArgumentNullException.ThrowIfNull(category);
        string key = category.ToLowerInvariant();
        if (key.Contains("explosive")) return Painted("Icon explosives", out Sprite? bomb) ? bomb : ToSprite(Bomb(), "Icon explosives");
        if (key.Contains("beam")) return Painted("Icon beams", out Sprite? beam) ? beam : ToSprite(Beam(), "Icon beams");
        if (key.Contains("ship")) return Painted("Icon ships", out Sprite? ship) ? ship : ToSprite(Ship(), "Icon ships");
        return Window();
    }

    /// <summary>A burst: the detonate button.</summary>
    public static Sprite Detonate()
    {
        if (Painted("Icon detonate", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.Tau / 10f;
            float reach = i % 2 == 0 ? 0.44f : 0.32f;
            c.Line(centre, centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, 0.07f, White);
        }
        c.Disc(centre, 0.16f, White);
        return ToSprite(c, "Icon detonate");
    }

    /// <summary>A door with an arrow leaving it: the exit-control button.</summary>
    public static Sprite ExitControl()
    {
        if (Painted("Icon exit control", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        c.Line(new Vector2(0.2f, 0.15f), new Vector2(0.2f, 0.85f), 0.07f, White);
        c.Line(new Vector2(0.2f, 0.85f), new Vector2(0.55f, 0.85f), 0.07f, White);
        c.Line(new Vector2(0.2f, 0.15f), new Vector2(0.55f, 0.15f), 0.07f, White);
        c.Line(new Vector2(0.4f, 0.5f), new Vector2(0.85f, 0.5f), 0.08f, White);
        c.Line(new Vector2(0.85f, 0.5f), new Vector2(0.7f, 0.65f), 0.08f, White);
        c.Line(new Vector2(0.85f, 0.5f), new Vector2(0.7f, 0.35f), 0.08f, White);
        return ToSprite(c, "Icon exit control");
    }

    /// <summary>An eye: the hide-UI button.</summary>
    public static Sprite Hide()
    {
        if (Painted("Icon hide", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        c.Ring(new Vector2(0.5f, 0.5f), 0.3f, 0.07f, White);
        c.Disc(new Vector2(0.5f, 0.5f), 0.12f, White);
        c.Line(new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), 0.07f, White);
        return ToSprite(c, "Icon hide");
    }

    /// <summary>Three bars: the button back to the menu.</summary>
    public static Sprite Menu()
    {
        if (Painted("Icon menu", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        for (int i = 0; i < 3; i++)
        {
            float y = 0.27f + i * 0.23f;
            c.Line(new Vector2(0.2f, y), new Vector2(0.8f, y), 0.1f, White);
        }
        return ToSprite(c, "Icon menu");
    }

    /// <summary>A speaker, with sound waves when on and a cross when off: the sound switch.</summary>
    public static Sprite Speaker(bool on)
    {
        string name = on ? "Icon sound on" : "Icon sound off";
        if (Painted(name, out Sprite? painted)) return painted;
        return ToSprite(PaintSpeaker(on, White, White), name);
    }

    /// <summary>The sound switch with no device to play on: the speaker faded, its waves or cross still telling on from off, struck through.</summary>
    public static Sprite SpeakerWithoutDevice(bool on)
    {
        string name = on ? "Icon sound on, no device" : "Icon sound off, no device";
        if (Painted(name, out Sprite? painted)) return painted;
        IconCanvas c = PaintSpeaker(on, Faint, Light);
        c.Line(new Vector2(0.1f, 0.9f), new Vector2(0.9f, 0.1f), 0.09f, White);
        return ToSprite(c, name);
    }

    private static IconCanvas PaintSpeaker(bool on, Colour body, Colour marks)
    {
        var c = new IconCanvas(Size);
        c.Box(new Vector2(0.12f, 0.38f), new Vector2(0.3f, 0.62f), 0.03f, body);
        c.Polygon(new[] { new Vector2(0.26f, 0.38f), new Vector2(0.52f, 0.16f), new Vector2(0.52f, 0.84f), new Vector2(0.26f, 0.62f) }, body);
        if (on)
        {
            c.Line(new Vector2(0.64f, 0.38f), new Vector2(0.64f, 0.62f), 0.07f, marks);
            c.Line(new Vector2(0.78f, 0.28f), new Vector2(0.78f, 0.72f), 0.07f, marks);
        }
        else
        {
            c.Line(new Vector2(0.62f, 0.36f), new Vector2(0.88f, 0.64f), 0.08f, marks);
            c.Line(new Vector2(0.62f, 0.64f), new Vector2(0.88f, 0.36f), 0.08f, marks);
        }
        return c;
    }

    /// <summary>An arrow running most of the way round a circle: the button that restarts the world.</summary>
    public static Sprite Reset()
    {
        if (Painted("Icon reset", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        var centre = new Vector2(0.5f, 0.5f);
        const int Segments = 14;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = 0.5f + i * 5.2f / Segments, a1 = 0.5f + (i + 1) * 5.2f / Segments;
            c.Line(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.3f, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.3f, 0.08f, White);
        }
        // The head sits where the arc starts, pointing back along it (anticlockwise).
        Vector2 tip = centre + new Vector2(MathF.Cos(0.5f), MathF.Sin(0.5f)) * 0.3f;
        c.Polygon(new[] { tip + new Vector2(-0.17f, 0.02f), tip + new Vector2(0.1f, -0.14f), tip + new Vector2(0.07f, 0.17f) }, White);
        return ToSprite(c, "Icon reset");
    }

    /// <summary>A world with a ring of its own pattern: the button of a world, told apart by its name.</summary>
    public static Sprite World(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Painted("Icon world " + name, out Sprite? painted)) return painted;
        uint hash = 2166136261u;
        foreach (char ch in name.ToLowerInvariant()) hash = (hash ^ ch) * 16777619u;
        var c = new IconCanvas(Size);
        var centre = new Vector2(0.5f, 0.5f);
        c.Disc(centre, 0.3f, White);
        int craters = 2 + (int)(hash % 3u);
        for (int i = 0; i < craters; i++)
        {
            float angle = (hash >> (4 + i * 3)) % 12u * MathF.Tau / 12f;
            c.Disc(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.15f, 0.05f + i * 0.01f, Shade);
        }
        if ((hash & 0x100u) != 0) c.Ring(centre, 0.41f, 0.04f, Light);
        else c.Disc(centre + new Vector2(0.33f, 0.3f), 0.07f, Light);
        return ToSprite(c, "Icon world " + name);
    }

    /// <summary>A chevron pointing along +x: one aiming arrow.</summary>
    public static Sprite Arrow()
    {
        if (Painted("Icon aiming arrow", out Sprite? painted)) return painted;
        var c = new IconCanvas(Size);
        Vector2[] chevron = { new(0.2f, 0.15f), new(0.85f, 0.5f), new(0.2f, 0.85f), new(0.4f, 0.5f) };
        // Two convex halves make the notched chevron.
        c.Polygon(new[] { chevron[0], chevron[1], chevron[3] }, White);
        c.Polygon(new[] { chevron[3], chevron[1], chevron[2] }, White);
        return ToSprite(c, "Icon aiming arrow");
    }

    // A round bomb, a fuse curling up from its cap to a spark.
    private static IconCanvas Bomb()
    {
        var c = new IconCanvas(Size);
        var body = new Vector2(0.42f, 0.4f);
        c.Disc(body, 0.28f, White);
        c.Disc(body + new Vector2(-0.1f, 0.1f), 0.07f, Shade);
        c.Box(new Vector2(0.53f, 0.58f), new Vector2(0.69f, 0.72f), 0.02f, White);
        c.Line(new Vector2(0.62f, 0.72f), new Vector2(0.7f, 0.82f), 0.045f, Light);
        c.Line(new Vector2(0.7f, 0.82f), new Vector2(0.8f, 0.84f), 0.045f, Light);
        var spark = new Vector2(0.84f, 0.86f);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6f + 0.3f;
            c.Line(spark, spark + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.1f, 0.035f, White);
        }
        return c;
    }

    // An emitter on the left firing a beam that widens to a glow where it strikes.
    private static IconCanvas Beam()
    {
        var c = new IconCanvas(Size);
        c.Line(new Vector2(0.3f, 0.5f), new Vector2(0.82f, 0.5f), 0.2f, Faint);
        c.Line(new Vector2(0.3f, 0.5f), new Vector2(0.82f, 0.5f), 0.08f, White);
        c.Box(new Vector2(0.1f, 0.34f), new Vector2(0.32f, 0.66f), 0.04f, White);
        c.Box(new Vector2(0.16f, 0.44f), new Vector2(0.26f, 0.56f), 0.02f, Shade);
        c.Disc(new Vector2(0.84f, 0.5f), 0.1f, White);
        return c;
    }

    // A ship seen from above, bow to the top right, with its engine's flame behind it.
    private static IconCanvas Ship()
    {
        var c = new IconCanvas(Size);
        var bow = Vector2.Normalize(new Vector2(1f, 1f));
        var side = new Vector2(-bow.Y, bow.X);
        var centre = new Vector2(0.5f, 0.5f);
        Vector2 P(float along, float across) => centre + bow * along + side * across;
        c.Line(P(-0.18f, 0f), P(-0.4f, 0f), 0.1f, Light);
        // Two convex halves make the swept-back hull.
        c.Polygon(new[] { P(0.36f, 0f), P(-0.26f, 0.3f), P(-0.16f, 0f) }, White);
        c.Polygon(new[] { P(0.36f, 0f), P(-0.16f, 0f), P(-0.26f, -0.3f) }, White);
        c.Disc(P(0.08f, 0f), 0.06f, Shade);
        return c;
    }

    private static void Meteor(IconCanvas c)
    {
        c.Line(new Vector2(0.88f, 0.88f), new Vector2(0.5f, 0.5f), 0.22f, Faint);
        c.Line(new Vector2(0.8f, 0.62f), new Vector2(0.5f, 0.42f), 0.08f, Light);
        c.Line(new Vector2(0.62f, 0.8f), new Vector2(0.42f, 0.5f), 0.08f, Light);
        c.Disc(new Vector2(0.38f, 0.38f), 0.24f, White);
        c.Disc(new Vector2(0.3f, 0.42f), 0.06f, Shade);
        c.Disc(new Vector2(0.44f, 0.28f), 0.045f, Shade);
    }

    private static void Charge(IconCanvas c)
    {
        c.Box(new Vector2(0.15f, 0.22f), new Vector2(0.85f, 0.62f), 0.05f, White);
        c.Line(new Vector2(0.35f, 0.22f), new Vector2(0.35f, 0.62f), 0.05f, Shade);
        c.Line(new Vector2(0.65f, 0.22f), new Vector2(0.65f, 0.62f), 0.05f, Shade);
        c.Box(new Vector2(0.4f, 0.36f), new Vector2(0.6f, 0.5f), 0.02f, Shade);
        c.Line(new Vector2(0.5f, 0.62f), new Vector2(0.58f, 0.8f), 0.045f, White);
        c.Disc(new Vector2(0.6f, 0.84f), 0.06f, White);
    }

    private static void Mine(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            c.Line(centre, centre + dir * 0.42f, 0.07f, White);
            c.Disc(centre + dir * 0.42f, 0.05f, White);
        }
        c.Disc(centre, 0.27f, White);
        c.Disc(centre, 0.09f, Shade);
    }

    private static void Orb(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        c.Disc(centre, 0.44f, new Colour(1f, 1f, 1f, 0.15f));
        c.Ring(centre, 0.36f, 0.05f, Light);
        c.Disc(centre, 0.26f, White);
        c.Disc(new Vector2(0.42f, 0.58f), 0.08f, Shade);
    }

    // Three missiles fanning out from one launch point, each trailing a faint streak of smoke.
    private static void Missiles(IconCanvas c)
    {
        var origin = new Vector2(0.2f, 0.2f);
        c.Disc(origin, 0.09f, Light);
        for (int i = 0; i < 3; i++)
        {
            float angle = (20f + i * 25f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 tail = origin + dir * 0.3f, nose = origin + dir * 0.72f;
            c.Line(origin + dir * 0.1f, tail, 0.05f, Faint);
            c.Line(tail, nose - dir * 0.06f, 0.085f, White);
            c.Polygon(new[] { nose - dir * 0.07f - side * 0.042f, nose + dir * 0.04f, nose - dir * 0.07f + side * 0.042f }, White);
            c.Polygon(new[] { tail - side * 0.09f, tail + dir * 0.1f, tail + side * 0.09f }, Shade);
        }
    }

    // Three arms curling into a dark core: the black hole.
    private static void Vortex(IconCanvas c)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (int arm = 0; arm < 3; arm++)
        {
            float start = arm * MathF.Tau / 3f;
            Vector2 previous = centre + new Vector2(MathF.Cos(start), MathF.Sin(start)) * 0.44f;
            for (int i = 1; i <= 12; i++)
            {
                float along = i / 12f;
                float radius = 0.44f - 0.28f * along;
                float angle = start + along * 2.4f;
                Vector2 next = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                c.Line(previous, next, 0.03f + 0.05f * along, along < 0.4f ? Light : White);
                previous = next;
            }
        }
        c.Disc(centre, 0.17f, White);
        c.Disc(centre, 0.11f, Shade);
    }

    // A worm curling up from the lower left, its head open-jawed at the top right.
    private static void Worm(IconCanvas c)
    {
        for (int i = 1; i <= 6; i++)
        {
            float along = i / 6f;
            var piece = new Vector2(0.14f + 0.56f * along, 0.22f + 0.4f * along + 0.14f * MathF.Sin(along * MathF.PI * 1.6f));
            c.Disc(piece, 0.07f + 0.04f * along, along < 0.5f ? Light : White);
        }
        var head = new Vector2(0.72f, 0.66f);
        c.Disc(head, 0.15f, White);
        c.Line(head + new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.88f), 0.05f, White);
        c.Line(head + new Vector2(0.1f, 0.02f), new Vector2(0.94f, 0.66f), 0.05f, White);
        c.Disc(head + new Vector2(-0.02f, 0.05f), 0.035f, Shade);
    }

    // A rotor of four blades round a hub, firing a beam at a planet's broken edge.
    private static void PlanetKiller(IconCanvas c)
    {
        var hub = new Vector2(0.3f, 0.5f);
        for (int blade = 0; blade < 4; blade++)
        {
            float angle = MathF.PI / 4f + blade * MathF.PI / 2f;
            Vector2 tip = hub + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.24f;
            Vector2 bend = hub + new Vector2(MathF.Cos(angle + 0.5f), MathF.Sin(angle + 0.5f)) * 0.3f;
            c.Line(hub, tip, 0.07f, Light);
            c.Line(tip, bend, 0.05f, Light);
        }
        c.Line(hub, new Vector2(0.78f, 0.5f), 0.09f, White);
        c.Disc(new Vector2(0.96f, 0.5f), 0.2f, Shade);
        c.Disc(hub, 0.09f, White);
    }

    // Any other weapon gets a star of its own: its points and depth come from its name.
    private static void Pattern(IconCanvas c, string key)
    {
        uint hash = 2166136261u;
        foreach (char ch in key) hash = (hash ^ ch) * 16777619u;
        int points = 3 + (int)(hash % 5u);
        float inner = 0.12f + (hash >> 8) % 10u * 0.015f;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < points; i++)
        {
            float a0 = i * MathF.Tau / points, a1 = (i + 0.5f) * MathF.Tau / points, a2 = (i + 1) * MathF.Tau / points;
            Vector2 tip = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.42f;
            Vector2 left = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * inner;
            Vector2 right = centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            c.Polygon(new[] { centre, left, tip, right }, White);
        }
        c.Disc(centre, inner, White);
    }

    // Painted once a run and kept with the game UI's other pictures: every build of the game scene shows the same ones.
    private static bool Painted(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? painted) => KeptPictures.TryGet(name, out painted);

    private static Sprite ToSprite(IconCanvas canvas, string name, string? key = null) => KeptPictures.Keep(canvas, name, key);
}
