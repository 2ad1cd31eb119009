using Quarrin.Weapons;
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The play-area border: a ring of slightly overlapping trigger sectors from the given radius
/// <see cref="Thickness"/> outward, on one object carrying <see cref="Borders"/>, and a faint line
/// where the ring starts.
/// </summary>
public static class PlayAreaBorder
{
    /// <summary>
    /// The border's layer: left out of the default queries, so spawn clearance, blasts and other
    /// overlap tests never take the border for an obstacle; border rays ask for it by this layer.
    /// </summary>
    public const int BorderLayer = LayerMask.IgnoreQueriesLayer;

    public const int Segments = 32;
    public const float Thickness = 600f;
    public const int LinePoints = 128;

    /// <summary>
    /// The layers of world pieces and ships, which the ring's triggers leave out: they are pushed back by how far
    /// their shapes reach from the centre instead. The physics engine allocates for every trigger contact it
    /// tests, every step; a big piece keeps a thousand with the sectors, and ships roaming along the edge a few.
    /// Weapons keep meeting the triggers: the energy orb is told by them when it enters and leaves play.
    /// </summary>
    public static int RadialLayers => LayerMask.Of(VoxelSpawner.VoxelLayer, VoxelSpawner.ShatterVoxelLayer, WeaponTags.ShipLayer, WeaponTags.ShipShieldLayer);

    public static SceneObject Create(GameEngine engine, float radius, SceneObject? parent = null)
    {
        var border = new SceneObject(engine, "Play Area Border") { Layer = BorderLayer };
        if (parent != null) border.SetParent(parent, keepWorldPlacement: false);
        // Sectors of the ring, not turned boxes: a turned box's bounding square reaches far into the
        // play area, and the physics engine would pair it with every rock there.
        float half = MathF.PI / Segments * 1.02f;
        float outer = radius + Thickness;
        int pushedByRadius = RadialLayers;
        for (int i = 0; i < Segments; i++)
        {
            float middle = MathF.Tau * i / Segments;
            var sector = new[]
            {
                Polar(radius, middle - half), Polar(outer, middle - half), Polar(outer, middle + half), Polar(radius, middle + half),
            };
            border.AddBehaviour<PolygonCollider>(c =>
            {
                c.IsTrigger = true;
                c.ExcludedLayers = pushedByRadius;
                c.SetPoints(sector);
            });
        }
        border.AddBehaviour<Borders>(b =>
        {
            b.radius = radius;
            b.thickness = Thickness;
            b.radialLayers = pushedByRadius;
        });
        border.AddBehaviour<LineRenderer>(line =>
        {
            line.UseWorldSpace = true;
            line.Loop = true;
            line.PositionCount = LinePoints;
            for (int i = 0; i < LinePoints; i++)
            {
                float a = MathF.Tau * i / LinePoints;
                line.SetPosition(i, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0.5f));
            }
            line.SetWidth(0.6f);
            var edge = new Colour(0.45f, 0.7f, 1f, 0.22f);
            line.StartColour = edge;
            line.EndColour = edge;
            line.Material = new Material { Name = "Play area border", Blend = BlendMode.Additive };
        });
        return border;
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
}
