/*
 * Decides whether a save record can go on the painting canvas, and says why when it cannot.
 * PaintPlanet.LoadSaveData calls IsCanvas before it changes the canvas; FirstFault does the work
 * and returns the first broken rule as text, or null. Checks go from single values to array
 * lengths to contents, and the later ones rely on the earlier. The shade picture is tested here
 * for presence alone, since LoadSaveData decodes it.
 */
using System.Numerics;

public sealed partial class PaintPlanetSaveData
{
    /// <summary>
    /// Points outnumber squares by one row and one column, which close the last squares: 257 * 257
    /// = 66049 points for 256 * 256 = 65536 squares.
    /// </summary>
    private const int Points = (PaintPlanet.CanvasSize + 1) * (PaintPlanet.CanvasSize + 1);

    /// <summary>
    /// Whether the record can be a canvas: sizes against the grid, values in their ranges, triangle indices within the
    /// vertices. Checked before any mesh is built from it, since a slot's text may come from anywhere.
    /// </summary>
    public bool IsCanvas(out string reason)
    {
        reason = FirstFault() ?? string.Empty;
        return reason.Length == 0;
    }

    private string? FirstFault()
    {
        const int size = PaintPlanet.CanvasSize;
        if (dimensions != (size, size)) return $"the canvas is {dimensions.x} x {dimensions.y}, not {size} x {size}";
        if (sizeY != size) return $"sizeY is {sizeY}, not {size}";
        if (offset != new Vector2(size / 2, size / 2)) return $"the offset is {offset}, not ({size / 2}, {size / 2})";
        if (squareCorners != 4) return $"squareCorners is {squareCorners}, not 4";
        if (objectIndex != 1) return $"objectIndex is {objectIndex}, not 1";
        // NaN is neither below -1 nor above 1, so the range test alone would let it through.
        if (!float.IsFinite(isoSurface) || isoSurface is < -1f or > 1f) return $"isoSurface {isoSurface} is outside -1 to 1";
        if (encodedPNG == null || encodedPNG.Length == 0) return "encodedPNG is missing";
        // Exact lengths keep the loops below in bounds and LoadSaveData's array copies whole. An
        // array absent from the JSON stays empty and is refused as having 0 entries.
        if (LengthFault("density", density?.Length, Points) is { } d) return d;
        if (LengthFault("chunkPointsIndex", chunkPointsIndex?.Length, Points) is { } c) return c;
        if (LengthFault("squareConfiguration", squareConfiguration?.Length, Points) is { } s) return s;
        if (LengthFault("updateConfig", updateConfig?.Length, Points) is { } u) return u;
        if (LengthFault("square", square?.Length, 4) is { } q) return q;
        if (LengthFault("objectPoints", objectPoints?.Count, size * size) is { } o) return o;
        for (int i = 0; i < Points; i++)
        {
            if (!float.IsFinite(density![i]) || density[i] is < -1f or > 1f) return $"density {i} is {density[i]}, outside -1 to 1";
            if (chunkPointsIndex![i] is < -1 or > 1) return $"chunkPointsIndex {i} is {chunkPointsIndex[i]}, not -1, 0 or 1";
            if (squareConfiguration![i] is < -1 or > 15) return $"squareConfiguration {i} is {squareConfiguration[i]}, not -1 to 15";
        }
        for (int i = 0; i < objectPoints!.Count; i++)
        {
            int p = objectPoints[i];
            // An index is y + x * 257, and a square needs a point beyond it both ways, so x or y
            // of 256 starts none: 256 (x 0, y 256) is refused, 257 (x 1, y 0) passes.
            if (p < 0 || p >= Points || p % (size + 1) == size || p / (size + 1) == size) return $"objectPoints {i} is {p}, not a square of the canvas";
        }
        if (vertices == null || uvs == null || triangles == null) return "the mesh lists are missing";
        if (uvs.Count != vertices.Count) return $"{uvs.Count} texture coordinates for {vertices.Count} vertices";
        if (triangles.Count % 3 != 0) return $"{triangles.Count} triangle indices are not whole triangles";
        foreach (Vector3 v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || MathF.Abs(v.X) > size || MathF.Abs(v.Y) > size) return $"a vertex {v} lies off the canvas";
        // As uint a negative index becomes huge, so one comparison refuses both ends.
        for (int i = 0; i < triangles.Count; i++)
            if ((uint)triangles[i] >= (uint)vertices.Count) return $"triangle index {i} is {triangles[i]}, past the {vertices.Count} vertices";
        return null;
    }

    private static string? LengthFault(string name, int? length, int expected) =>
        length == null ? $"{name} is missing" : length != expected ? $"{name} has {length} entries, not {expected}" : null;
}
