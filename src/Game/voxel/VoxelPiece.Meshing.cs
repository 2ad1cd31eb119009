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
            for (int i = 0; i < row.Length; i++) CreateTriangle(x, y, row[i]);
            physicsShapeGroup.Add(colliderPos / row.Length);
            return;
        }

        // Full squares to the right join one strip: two triangles for the whole run, no collider of their own.
        int k = 1;
        int q = p + grid.stride;
        while (waiting[q] && configuration[q] == 15)
        {
            Claim(q);
            k++;
            q += grid.stride;
        }
        if (configuration[q] == 0) physicsShapeGroup.Add(Local(x + k, y));
        int a = VertForIndices(Corner(x, y));
        int b = VertForIndices(Corner(x, y + 1));
        int cc = VertForIndices(Corner(x + k, y));
        int dd = VertForIndices(Corner(x + k, y + 1));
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

    private void CreateTriangle(int x, int y, int n)
    {
        Vector3 v;
        if ((n & 1) == 0)
        {
            Vector2 corner = VoxelLookup.PointTable[n];
            v = Corner(x + (int)corner.X, y + (int)corner.Y);
        }
        else
        {
            v = EdgePoint(x, y, (n - 1) >> 1);
        }
        triangles.Add(VertForIndices(v));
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

    private int VertForIndices(Vector3 v)
    {
        if (verticesDictionary.TryGetValue(v, out int known)) return known;
        int number = vertsCount++;
        verticesDictionary.Add(v, number);
        vertices.Add(v);
        uvs.Add(new Vector2((v.X + grid.offset.X + 0.5f) / grid.sizeX, (v.Y + grid.offset.Y + 0.5f) / grid.sizeY));
        return number;
    }
}
