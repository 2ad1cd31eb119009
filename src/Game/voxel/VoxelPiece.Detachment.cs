public sealed partial class VoxelPiece
{
    private int[] queue = Array.Empty<int>();
    private int queueStart;
    private int queueIndexes;

    /// <summary>
    /// Flood-fills the squares found in this rebuild, group by group. A group smaller than half of them leaves:
    /// as a new piece when it has more than <see cref="CrumbSize"/> squares, erased as a crumb otherwise.
    /// Visited squares are marked −1 in the shared owner array, so no visited set is needed.
    /// </summary>
    public void CheckDetach()
    {
        int total = chunkPoints.Count;
        if (total > 0)
        {
            if (queue.Length < total) queue = new int[Math.Max(total, queue.Length * 2)];
            int half = total / 2;
            int[] owner = grid.chunkPointsIndex;
            int pos = 0;
            int found = 0;
            while (found < total)
            {
                while (owner[chunkPoints[pos]] != objectIndex) pos++;
                int seed = chunkPoints[pos];
                chunkPointGroup.Clear();
                queueStart = 0;
                queueIndexes = 1;
                queue[0] = seed;
                owner[seed] = -1;
                while (queueIndexes > 0) CheckNeighbours(queue[queueStart]);
                int n = chunkPointGroup.Count;
                if (n < half)
                {
                    if (n > CrumbSize && detachedPieceSpawner != null) detachedPieceSpawner.SpawnDetachedPiece(this, chunkPointGroup);
                    else if (n <= CrumbSize) EraseCrumb();
                }
                found += n;
            }
        }
        chunkPointGroup.Clear();
        queueStart = 0;
        queueIndexes = 0;
    }

    private void EraseCrumb()
    {
        float[] density = grid.density;
        bool[] waiting = grid.updateConfig;
        for (int i = 0; i < chunkPointGroup.Count; i++)
        {
            int p = chunkPointGroup[i];
            density[p] = 0f;
            waiting[p] = false;
        }
    }

    private void CheckNeighbours(int index)
    {
        queueStart++;
        queueIndexes--;
        chunkPointGroup.Add(index);
        int stride = grid.stride;
        // Only squares (x < W, y < H) are ever marked, so the last column and row act as an unmarked border and
        // only the steps below 0 need a check. The y - 1 step from row 0 lands on row H of the previous column.
        CheckNeighbour(index + stride);
        if (index >= stride) CheckNeighbour(index - stride);
        CheckNeighbour(index + 1);
        if (index > 0) CheckNeighbour(index - 1);
    }

    private void CheckNeighbour(int index)
    {
        int[] owner = grid.chunkPointsIndex;
        if (owner[index] != objectIndex) return;
        queue[queueStart + queueIndexes] = index;
        queueIndexes++;
        owner[index] = -1;
    }
}
