using System.Numerics;

public sealed partial class VoxelPiece
{
    private void CreateVoxel(int x, int y, int p)
    {
        bool[] waiting = grid.updateConfig;
        int[] configuration = grid.squareConfiguration;
        int[] owner = grid.chunkPointsIndex;
        int c = configuration[p];
        if (!waiting[p] || c < 1) return;
        int mark = owner[p];
        if (mark != -1 && mark != objectIndex) return;
        Claim(p);

        if (c != 15)
        {
            float[] d = grid.density;
            int stride = grid.stride;
            square[0] = d[p];
            square[1] = d[p + stride];
            square[2] = d[p + stride + 1];
            square[3] = d[p + 1];
            colliderPos = Vector2.Zero;
            int[] row = VoxelLookup.TriangleTable[c];
            for (int i = 0; i < row.Length; i++) CreateTriangle(x, y, p, row[i]);
            physicsShapeGroup.Add(colliderPos / row.Length);
            return;
        }

        // Full squares above join one strip: two triangles for the whole run, no collider of their own. Strips run up
        // the column because the grid is stored column by column, so the run reads memory in order.
        int k = 1;
        int q = p + 1;
        while (waiting[q] && configuration[q] == 15)
        {
            Claim(q);
            k++;
            q++;
        }
        if (configuration[q] == 0) physicsShapeGroup.Add(Local(x, y + k));
        int right = p + grid.stride;
        int a = VertForIndices(Corner(x, y), 3 * p);
        int b = VertForIndices(Corner(x, y + k), 3 * q);
        int cc = VertForIndices(Corner(x + 1, y), 3 * right);
        int dd = VertForIndices(Corner(x + 1, y + k), 3 * (right + k));
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(cc);
        triangles.Add(cc);
        triangles.Add(b);
        triangles.Add(dd);
    }

    private void Claim(int p)
    {
        newObjectPoints.Add(p);
        grid.updateConfig[p] = false;
        grid.chunkPointsIndex[p] = objectIndex;
    }

    private void CreateTriangle(int x, int y, int p, int n)
    {
        Vector3 v;
        int slot;
        int stride = grid.stride;
        switch (n)
        {
            case 0: v = Corner(x, y); slot = 3 * p; break;
            case 2: v = Corner(x + 1, y); slot = 3 * (p + stride); break;
            case 4: v = Corner(x + 1, y + 1); slot = 3 * (p + stride + 1); break;
            case 6: v = Corner(x, y + 1); slot = 3 * (p + 1); break;
            case 1: v = EdgePoint(x, y, 0); slot = 3 * p + 1; break;
            case 3: v = EdgePoint(x, y, 1); slot = 3 * (p + stride) + 2; break;
            case 5: v = EdgePoint(x, y, 2); slot = 3 * (p + 1) + 1; break;
            default: v = EdgePoint(x, y, 3); slot = 3 * p + 2; break;
        }
        triangles.Add(VertForIndices(v, slot));
        colliderPos.X += v.X;
        colliderPos.Y += v.Y;
    }

    /// <summary>
    /// The surface crossing on an edge. Each edge is interpolated from its lower or left corner whichever square
    /// asks, so the two squares sharing a cut edge compute the very same floats and share one vertex: the mesh has
    /// no hairline gaps between neighbouring squares.
    /// </summary>
    private Vector3 EdgePoint(int x, int y, int edge)
    {
        float from, to;
        switch (edge)
        {
            case 0: from = square[0]; to = square[1]; break;
            case 1: from = square[1]; to = square[2]; break;
            case 2: from = square[3]; to = square[2]; break;
            default: from = square[0]; to = square[3]; break;
        }
        float t = to != from ? Math.Clamp((grid.isoSurface - from) / (to - from), 0f, 1f) : 0.5f;
        int ox = (int)grid.offset.X, oy = (int)grid.offset.Y;
        return edge switch
        {
            0 => new Vector3(x - ox + t, y - oy, 0.1f),
            1 => new Vector3(x + 1 - ox, y - oy + t, 0.1f),
            2 => new Vector3(x - ox + t, y + 1 - oy, 0.1f),
            _ => new Vector3(x - ox, y - oy + t, 0.1f),
        };
    }

    private Vector3 Corner(int gx, int gy) => new(gx - (int)grid.offset.X, gy - (int)grid.offset.Y, 0f);

    private Vector2 Local(int gx, int gy) => new(gx - (int)grid.offset.X, gy - (int)grid.offset.Y);

    private int VertForIndices(Vector3 v, int slot)
    {
        VoxelVertexTable table = grid.vertexTable;
        if (table.TryGet(slot, out int known)) return known;
        int number = vertsCount++;
        table.Add(slot, number);
        vertices.Add(v);
        uvs.Add(new Vector2((v.X + grid.offset.X + 0.5f) / grid.sizeX, (v.Y + grid.offset.Y + 0.5f) / grid.sizeY));
        return number;
    }
}
