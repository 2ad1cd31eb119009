using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The play-area border: a ring of overlapping trigger boxes from <see cref="Radius"/> outward, on one
/// object carrying <see cref="Borders"/>, and a faint line where the ring starts.
/// </summary>
public static class PlayAreaBorder
{
    public const int Segments = 32;
    public const float Thickness = 600f;
    public const int LinePoints = 128;

    public static SceneObject Create(GameEngine engine, float radius, SceneObject? parent = null)
    {
        var border = new SceneObject(engine, "Play Area Border");
        if (parent != null) border.SetParent(parent, keepWorldPlacement: false);
        float middle = radius + Thickness / 2f;
        // Wide enough at the outer edge that neighbours overlap and no ray slips between them.
        float width = 2f * MathF.Tan(MathF.PI / Segments) * (radius + Thickness) * 1.05f;
        for (int i = 0; i < Segments; i++)
        {
            float angle = 360f * i / Segments;
            float radians = angle * MathF.PI / 180f;
            var centre = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * middle;
            border.AddBehaviour<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector2(Thickness, width);
                c.Offset = centre;
                c.Angle = angle;
            });
        }
        border.AddBehaviour<Borders>();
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
}
