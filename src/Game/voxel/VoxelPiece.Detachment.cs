public sealed partial class VoxelPiece
{
    /// <summary>Above this many lost squares in one rebuild the local proof is not worth trying; the whole scan runs.</summary>
    public const int LocalScanLimit = 4096;

    /// <summary>How far around the lost squares the local proof may look for a way round them.</summary>
    public const int LocalScanMargin = 6;

    private int[] queue = Array.Empty<int>();
    private int queueStart;
    private int queueIndexes;

    /// <summary>True while the squares are known to form one group: the last scan found one (or cut the piece off as one), and every loss since was proven harmless.</summary>
    private bool connectedAfterScan;

    /// <summary>Squares that held surface before this rebuild and hold none now.</summary>
    private readonly List<int> lostSquares = new();

    /// <summary>Full scans run since the piece was made (the rest were proven unnecessary).</summary>
    public int fullScans;

    /// <summary>
    /// Flood-fills the squares found in this rebuild, group by group. A group smaller than half of them leaves:
    /// as a new piece when it has more than <see cref="CrumbSize"/> squares, erased as a crumb otherwise.
    /// Visited squares are marked −1 in the shared owner array, so no visited set is needed.
    /// </summary>
    public void CheckDetach()
    {
        fullScans++;
        int kept = 0;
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
                    if (n > CrumbSize && detachedPieceSpawner != null) SpawnDetached();
                    else if (n <= CrumbSize) EraseCrumb();
                    else kept++;
                }
                else
                {
                    kept++;
                }
                found += n;
            }
        }
        chunkPointGroup.Clear();
        queueStart = 0;
        queueIndexes = 0;
        connectedAfterScan = kept == 1;
    }

    /// <summary>
    /// Hands the group just filled to the spawner. The group is one flood fill's worth, so the new piece is one group
    /// as it stands: its first rebuild (the next frame's, after a shatter fourteen at once) needs no scan of its own
    /// until squares are lost.
    /// </summary>
    private void SpawnDetached()
    {
        VoxelPiece? made = detachedPieceSpawner!.SpawnDetachedPiece(this, chunkPointGroup);
        if (made != null && made != this && made.objectPoints.Count == chunkPointGroup.Count) made.connectedAfterScan = true;
    }

    /// <summary>
    /// True when the scan is provably a no-op: the squares formed one group after the last scan, and the squares
    /// still owned around those lost since are joined to each other near the loss. Any old path through a lost
    /// square can then go round it, so the piece is still one group and nothing would break off or be erased.
    /// </summary>
    /// <summary>Makes the next rebuild run the whole scan, for callers that changed the squares by other means than carving.</summary>
    public void RequireFullScan() => connectedAfterScan = false;

    private bool ScanWouldChangeNothing()
    {
        if (!connectedAfterScan) return false;
        if (lostSquares.Count == 0) return true;
        if (lostSquares.Count > LocalScanLimit || chunkPoints.Count == 0) return false;

        int stride = grid.stride;
        int x0 = int.MaxValue, x1 = int.MinValue, y0 = int.MaxValue, y1 = int.MinValue;
        for (int i = 0; i < lostSquares.Count; i++)
        {
            int p = lostSquares[i];
            int x = p / stride, y = p % stride;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        x0 = Math.Max(0, x0 - LocalScanMargin); x1 = Math.Min(grid.sizeX - 1, x1 + LocalScanMargin);
        y0 = Math.Max(0, y0 - LocalScanMargin); y1 = Math.Min(grid.sizeY - 1, y1 + LocalScanMargin);
        int area = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (queue.Length < area) queue = new int[Math.Max(area, queue.Length * 2)];

        int[] owner = grid.chunkPointsIndex;
        int[] visited = grid.scanStamp;
        int stamp = grid.NextScanStamp();
        int seed = -1;
        for (int i = 0; i < lostSquares.Count && seed < 0; i++) seed = OwnedNeighbour(lostSquares[i]);
        if (seed < 0) return false;

        int head = 0, tail = 0;
        queue[tail++] = seed;
        visited[seed] = stamp;
        while (head < tail)
        {
            int p = queue[head++];
            int x = p / stride, y = p % stride;
            if (x < x1) Visit(p + stride);
            if (x > x0) Visit(p - stride);
            if (y < y1) Visit(p + 1);
            if (y > y0) Visit(p - 1);
        }

        for (int i = 0; i < lostSquares.Count; i++)
        {
            int p = lostSquares[i];
            int x = p / stride, y = p % stride;
            if (x + 1 < grid.sizeX && Stranded(p + stride)) return false;
            if (x > 0 && Stranded(p - stride)) return false;
            if (y + 1 < grid.sizeY && Stranded(p + 1)) return false;
            if (y > 0 && Stranded(p - 1)) return false;
        }
        return true;

        void Visit(int q)
        {
            if (owner[q] != objectIndex || visited[q] == stamp) return;
            visited[q] = stamp;
            queue[tail++] = q;
        }

        bool Stranded(int q) => owner[q] == objectIndex && visited[q] != stamp;
    }

    private int OwnedNeighbour(int p)
    {
        int stride = grid.stride;
        int x = p / stride, y = p % stride;
        int[] owner = grid.chunkPointsIndex;
        if (x + 1 < grid.sizeX && owner[p + stride] == objectIndex) return p + stride;
        if (x > 0 && owner[p - stride] == objectIndex) return p - stride;
        if (y + 1 < grid.sizeY && owner[p + 1] == objectIndex) return p + 1;
        if (y > 0 && owner[p - 1] == objectIndex) return p - 1;
        return -1;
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
