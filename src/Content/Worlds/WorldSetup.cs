using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Fleets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// What every world's build does the same way with its own values: the backdrop its scene settings paint,
/// and the border its fleets fight inside, with the world's starting opinions and its gates' fleets.
/// </summary>
public static class WorldSetup
{
    /// <summary>The world's scene settings: its three space colours and the background's offset; <paramref name="more"/> sets the rest.</summary>
    public static SceneSettings Backdrop(SceneObject world, Colour space1, Colour space2, Colour space3, Vector2 offset, Action<SceneSettings>? more = null) =>
        world.AddBehaviour<SceneSettings>(s =>
        {
            s.spaceColour1 = space1;
            s.spaceColour2 = space2;
            s.spaceColour3 = space3;
            s.offset = offset;
            more?.Invoke(s);
        });

    /// <summary>
    /// The play-area border of <paramref name="borderRadius"/>, the opinions of <paramref name="opinions"/>, and the
    /// gates at <paramref name="gates"/> with the fleets of <paramref name="fleetFile"/> (a battleship among them if asked).
    /// </summary>
    public static GateManager BorderAndFleets(SceneObject world, float borderRadius, string opinions, IReadOnlyList<Vector2> gates, string fleetFile, bool withBattleship)
    {
        GameEngine engine = world.Engine;
        PlayAreaBorder.Create(engine, borderRadius, world);
        FleetOpinions.Apply(engine, opinions);
        return FleetFiles.Create(engine, world, gates, FleetFiles.Load(engine, fleetFile), withBattleship: withBattleship);
    }
}
