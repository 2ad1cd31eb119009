using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>Computes the marching-squares case of every square of a grid at once (warm starts, painted planets, benchmarks).</summary>
public static class VoxelCasePass
{
    /// <summary>One square at a time; the reference the vector pass must match.</summary>
    public static void ComputePlain(VoxelGrid grid, int[] cases)
    {
        CheckLength(grid, cases);
        for (int x = 0; x < grid.sizeX; x++)
        {
            int column = x * grid.stride;
            for (int y = 0; y < grid.sizeY; y++) cases[column + y] = grid.ComputeConfiguration(column + y);
        }
    }

    /// <summary>Eight squares of a column per step; falls back to the plain pass where 256-bit vectors are not accelerated.</summary>
    public static void Compute(VoxelGrid grid, int[] cases)
    {
        CheckLength(grid, cases);
        if (!Vector256.IsHardwareAccelerated)
        {
            ComputePlain(grid, cases);
            return;
        }
        int stride = grid.stride;
        int h = grid.sizeY;
        Vector256<float> iso = Vector256.Create(grid.isoSurface);
        Vector256<int> bit0 = Vector256.Create(1), bit1 = Vector256.Create(2), bit2 = Vector256.Create(4), bit3 = Vector256.Create(8);
        ref float d = ref MemoryMarshal.GetArrayDataReference(grid.density);
        ref int c = ref MemoryMarshal.GetArrayDataReference(cases);
        for (int x = 0; x < grid.sizeX; x++)
        {
            int column = x * stride;
            int y = 0;
            // Reads reach y + 8 at most, which stays inside the column because each column has H + 1 points.
            for (; y + Vector256<float>.Count <= h; y += Vector256<float>.Count)
            {
                nuint i = (nuint)(column + y);
                Vector256<int> c0 = Vector256.GreaterThan(Vector256.LoadUnsafe(ref d, i), iso).AsInt32() & bit0;
                Vector256<int> c1 = Vector256.GreaterThan(Vector256.LoadUnsafe(ref d, i + (nuint)stride), iso).AsInt32() & bit1;
                Vector256<int> c2 = Vector256.GreaterThan(Vector256.LoadUnsafe(ref d, i + (nuint)stride + 1), iso).AsInt32() & bit2;
                Vector256<int> c3 = Vector256.GreaterThan(Vector256.LoadUnsafe(ref d, i + 1), iso).AsInt32() & bit3;
                ((c0 | c1) | (c2 | c3)).StoreUnsafe(ref c, i);
            }
            for (; y < h; y++) Unsafe.Add(ref c, column + y) = grid.ComputeConfiguration(column + y);
        }
    }

    private static void CheckLength(VoxelGrid grid, int[] cases)
    {
        if (cases.Length < grid.PointCount)
            throw new ArgumentException($"{cases.Length} entries cannot hold the cases of {grid.PointCount} grid points.", nameof(cases));
    }
}
