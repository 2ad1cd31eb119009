namespace Shatterfield.Engine.Rendering;

/// <summary>Index list of a ribbon whose vertices come in pairs (left, right) along its length.</summary>
internal static class StripTriangles
{
    /// <summary>Two triangles per segment between pair i and pair i + 1.</summary>
    public static void Fill(Span<int> triangles, int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            int v = s * 2, t = s * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 3;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 2;
        }
    }
}
