using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>
/// A painted planet as a slot keeps it. Every member is a field, in the order the stored JSON lists them, so a
/// reader that knows the order finds them as written; the vertex map is left out of the stored form.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The stored form is these fields, in this order.")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1819", Justification = "The stored form holds the arrays as they are.")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2227", Justification = "The stored form is these fields.")]
public sealed partial class PaintPlanetSaveData : BaseSaveData
{
    public byte[] encodedPNG = Array.Empty<byte>();
    public List<int> objectPoints = new();
    public List<int> triangles = new();
    public List<Vector3> vertices = new();
    public List<Vector2> uvs = new();

    [JsonIgnore]
    public Dictionary<Vector3, int> verticesDictionary = new();

    public (int x, int y) dimensions;
    public Vector2 offset;
    public int[] chunkPointsIndex = Array.Empty<int>();
    public float[] density = Array.Empty<float>();
    public int[] squareConfiguration = Array.Empty<int>();
    public bool[] updateConfig = Array.Empty<bool>();
    public int squareCorners;
    public float[] square = Array.Empty<float>();
    public int vertsCount;
    public int sizeY;
    public float isoSurface;
    public int objectIndex;
}
