using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

public sealed partial class PaintPlanet
{
    /// <summary>The painting as a save record: the grid's arrays as they are, the mesh and the shades (as PNG) copied out.</summary>
    public BaseSaveData ToSaveData()
    {
        var data = new PaintPlanetSaveData
        {
            encodedPNG = texture!.EncodeToPng(),
            objectPoints = objectPoints,
            dimensions = dimensions,
            offset = offset,
            chunkPointsIndex = chunkPointsIndex,
            density = density,
            squareConfiguration = squareConfiguration,
            updateConfig = updateConfig,
            squareCorners = squareCorners,
            square = square,
            vertsCount = vertsCount,
            sizeY = sizeY,
            isoSurface = isoSurface,
            objectIndex = objectIndex,
        };
        if (mesh != null)
        {
            data.vertices.AddRange(mesh.Vertices);
            data.uvs.AddRange(mesh.UV);
            data.triangles.AddRange(mesh.Triangles);
        }
        return data;
    }

    /// <summary>
    /// Puts a saved painting on the canvas, its mesh built straight from the saved lists. A record that is not a
    /// whole canvas is refused with the reason, and the canvas stays as it was.
    /// </summary>
    public bool LoadSaveData(BaseSaveData saveData, out string reason)
    {
        if (grid == null || texture == null || _piece == null)
        {
            reason = "the canvas is not set up";
            return false;
        }
        if (saveData is not PaintPlanetSaveData data)
        {
            reason = "the record is not a painted planet";
            return false;
        }
        if (!data.IsCanvas(out reason)) return false;
        var shades = new Texture2D(1, 1);
        if (!shades.TryLoadImage(data.encodedPNG, out string error) || shades.Width != CanvasSize || shades.Height != CanvasSize)
        {
            reason = error.Length > 0 ? "the shade picture cannot be read: " + error : $"the shade picture is {shades.Width} x {shades.Height}";
            shades.Dispose();
            return false;
        }
        Array.Copy(data.density, density, density.Length);
        Array.Copy(data.chunkPointsIndex, chunkPointsIndex, chunkPointsIndex.Length);
        Array.Copy(data.squareConfiguration, squareConfiguration, squareConfiguration.Length);
        Array.Copy(data.updateConfig, updateConfig, updateConfig.Length);
        objectPoints.Clear();
        objectPoints.AddRange(data.objectPoints);
        isoSurface = data.isoSurface;
        grid.isoSurface = data.isoSurface;
        vertsCount = 0;

        ReadOnlySpan<Colour32> pixels = shades.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            _heat[i] = pixels[i].G / 255f;
            _blue[i] = pixels[i].B / 255f;
        }
        texture.SetPixels(pixels);
        texture.Apply();
        shades.Dispose();
        BindTexture();
        ShowMesh(data.vertices, data.triangles, data.uvs);
        WatchAllSquares();
        reason = string.Empty;
        return true;
    }

    /// <summary>A copy of the shades, for a test or a preview that must not hold the live texture.</summary>
    public Colour32[] ShadePixels() => texture?.GetPixels() ?? Array.Empty<Colour32>();

    /// <summary>The mesh's vertices as shown.</summary>
    public Vector3[] MeshVertices() => mesh?.Vertices.ToArray() ?? Array.Empty<Vector3>();

    /// <summary>
    /// Puts an imported planet map (canvas pixels, bottom row first) on the canvas: red 0 is unpainted, other red
    /// density 2.5 red - 1 held to 0 to 1, green heat, blue shade. Only the painting area takes ground.
    /// </summary>
    public void ImportMap(ReadOnlySpan<Colour32> map)
    {
        if (grid == null || texture == null || map.Length != CanvasSize * CanvasSize) return;
        Span<Colour32> pixels = texture.EditPixels();
        for (int x = 0; x < CanvasSize; x++)
        {
            for (int y = 0; y < CanvasSize; y++)
            {
                int pixel = y * CanvasSize + x;
                Colour32 p = map[pixel];
                bool paintable = x >= FirstPaintable && x <= LastPaintable && y >= FirstPaintable && y <= LastPaintable;
                int i = grid.GetIndex(x, y);
                density[i] = paintable && p.R > 0 ? Math.Clamp(2.5f * (p.R / 255f) - 1f, 0f, 1f) : -1f;
                _heat[pixel] = p.G / 255f;
                _blue[pixel] = p.B / 255f;
                pixels[pixel] = new Colour32(0, p.G, p.B, 255);
            }
        }
        Array.Fill(squareConfiguration, -1);
        Array.Fill(chunkPointsIndex, -1);
        WatchAllSquares();
        GenerateObject();
        texture.Apply();
        BindTexture();
    }
}
