/// <summary>
/// The red channel of a crack or shatter picture kept on the CPU for carving. Reads outside the picture wrap
/// around, as a repeating texture would.
/// </summary>
public sealed class VoxelPattern
{
    public readonly int width;
    public readonly int height;

    /// <summary>Red values 0..1, row by row from the bottom row up.</summary>
    public readonly float[] red;

    public VoxelPattern(int width, int height, float[] red)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A pattern of {width} x {height} pixels is empty.");
        if (red.Length != width * height) throw new ArgumentException($"{red.Length} values do not fill {width} x {height} pixels.", nameof(red));
        this.width = width;
        this.height = height;
        this.red = red;
    }

    public float this[int x, int y]
    {
        get
        {
            x %= width;
            if (x < 0) x += width;
            y %= height;
            if (y < 0) y += height;
            return red[y * width + x];
        }
    }
}
