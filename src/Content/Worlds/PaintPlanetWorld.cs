using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The creation world: an empty stretch of space where the player paints a planet of their own. Its settings switch
/// the game UI to the painting tools and open the camera far enough out to show the whole canvas.
/// </summary>
public static class PaintPlanetWorld
{
    public const string WorldName = "PaintPlanet";

    /// <summary>Shows all 256 squares of the canvas with a margin (the camera's widest zoom is 200).</summary>
    public const float StartZoom = 140f;

    /// <summary>
    /// The play-area border's radius: just round the canvas's corners (half a diagonal of 256 squares is about
    /// 181 units), so the planet made of a painting filled to the edge lies wholly inside, and every weapon that
    /// needs a play area (the flown ship, the worm, the orb, those that fly in from beyond it) has one.
    /// </summary>
    public const float BorderRadius = 190f;

    public static readonly Colour SpaceColour1 = Colour.FromHex("#05060C");
    public static readonly Colour SpaceColour2 = Colour.FromHex("#16142A");
    public static readonly Colour SpaceColour3 = Colour.FromHex("#2C3A46");

    private static Template? _template;

    static PaintPlanetWorld() => StaticState.Register(StaticScope.Run, typeof(PaintPlanetWorld), static () => _template = null, nameof(_template));

    public static Template Template => _template ??= new Template(WorldName, Build);

    public static void Build(SceneObject world)
    {
        WorldSetup.Backdrop(world, SpaceColour1, SpaceColour2, SpaceColour3, new Vector2(12f, -40f), s =>
        {
            s.uiType = SceneUIType.Creation;
            s.startZoom = StartZoom;
        });
        PlayAreaBorder.Create(world.Engine, BorderRadius, world);
    }
}
