namespace PlayIsles.Engine.Physics;

/// <summary>
/// The broad phase: a hashed uniform grid of collider boxes. Each collider sits in every cell its box
/// covers; colliders covering too many cells are kept on a short list every query scans. The cell size
/// follows the colliders' typical size and is chosen again when the population changes a lot. Each cell
/// keeps its colliders by their order key, so a query that wants only the first few in that order reads
/// its cells merged by key and stops where the rest cannot be among them (<see cref="BeginInOrder"/>).
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerProxy = 16;
    private const int MaxCellsPerQuery = 256;
    private const float CellLimit = 1e9f;

    private readonly List<int> oversized = [];
    private readonly Stack<int> freeIds = new();
    private Proxy[] proxies = new Proxy[64];
    private GridBucket[] buckets = new GridBucket[64];
    private int bucketMask = 63;
    private int slotCount;
    private int liveCount;
    private int liveAtBuild;
    private int oversizedAtBuild;
    private bool built;
    private float inverseCellSize = 1f;
    private int stamp;

    // The read in order under way: one cursor per cell of the query, kept as a heap by the key it points at.
    private int[] cursorBucket = new int[16];
    private int[] cursorAt = new int[16];
    private long[] cursorKey = new long[16];
    private int cursorCount;
    private long nextCellKey;
    private int readStamp;
    private float readMinX;
    private float readMinY;
    private float readMaxX;
    private float readMaxY;

    public int LiveCount => liveCount;

    /// <summary>Slots up to this index may hold colliders (freed ones hold none).</summary>
    public int SlotCount => slotCount;

    public float CellSize => 1f / inverseCellSize;

    public Collider? ColliderAt(int id) => proxies[id].Collider;

    /// <summary>The collider's order in query results (its z, then its id) as of its last update.</summary>
    public long KeyAt(int id) => proxies[id].Key;

    public int Add(Collider collider)
    {
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
        }
        else
        {
            if (slotCount == proxies.Length)
            {
                Array.Resize(ref proxies, proxies.Length * 2);
            }

            id = slotCount++;
        }

        proxies[id] = new Proxy { Collider = collider, Used = true };
        liveCount++;
        return id;
    }

    public void Remove(int id)
    {
        ref Proxy proxy = ref proxies[id];
        if (proxy.InGrid)
        {
            Unlink(id, ref proxy);
        }

        proxy = default;
        freeIds.Push(id);
        liveCount--;
    }

    /// <summary>Stores a collider's new box and order key, moving it between cells only when its cell range changed.</summary>
    public void Update(int id, float minX, float minY, float maxX, float maxY, long key)
    {
        ref Proxy proxy = ref proxies[id];
        proxy.MinX = minX;
        proxy.MinY = minY;
        proxy.MaxX = maxX;
        proxy.MaxY = maxY;
        int x0 = Cell(minX);
        int y0 = Cell(minY);
        int x1 = Cell(maxX);
        int y1 = Cell(maxY);
        if (proxy.InGrid && proxy.Key == key && x0 == proxy.CellX0 && y0 == proxy.CellY0 && x1 == proxy.CellX1 && y1 == proxy.CellY1)
        {
            return;
        }

        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (proxy.InGrid && !proxy.Oversized && cells <= MaxCellsPerProxy)
        {
            Move(id, ref proxy, x0, y0, x1, y1, key);
            return;
        }

        // Unlinked under its old key, which is where its cells keep it.
        if (proxy.InGrid)
        {
            Unlink(id, ref proxy);
        }

        proxy.Key = key;
        proxy.CellX0 = x0;
        proxy.CellY0 = y0;
        proxy.CellX1 = x1;
        proxy.CellY1 = y1;
        Link(id, ref proxy);
    }

    /// <summary>Chooses the cell size again when the population grew, shrank or spread a lot since the last choice.</summary>
    public void RebuildIfNeeded()
    {
        bool needed = !built
            ? liveCount > 0
            : liveCount > (2 * liveAtBuild) + 16 || (liveAtBuild > 64 && liveCount * 4 < liveAtBuild) || oversized.Count > (2 * oversizedAtBuild) + 16;
        if (needed)
        {
            Rebuild();
        }
    }

    /// <summary>Writes the ids of colliders whose boxes meet the query box into <paramref name="found"/>; returns how many.</summary>
    public int Gather(float minX, float minY, float maxX, float maxY, ref int[] found)
    {
        int count = 0;
        int current = NextStamp();
        (int x0, int y0, int x1, int y1, long cells) = CellsOf(minX, minY, maxX, maxY);
        if (TooManyCells(cells))
        {
            return GatherEvery(current, minX, minY, maxX, maxY, ref found);
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ref GridBucket bucket = ref buckets[Hash(x, y)];
                int[]? ids = bucket.Ids;
                for (int i = 0; i < bucket.Count; i++)
                {
                    TryAdd(ids![i], current, minX, minY, maxX, maxY, ref found, ref count);
                }
            }
        }

        for (int i = 0; i < oversized.Count; i++)
        {
            TryAdd(oversized[i], current, minX, minY, maxX, maxY, ref found, ref count);
        }

        return count;
    }

    /// <summary>The cells a query box covers, and how many.</summary>
    private (int X0, int Y0, int X1, int Y1, long Cells) CellsOf(float minX, float minY, float maxX, float maxY)
    {
        int x0 = Cell(minX);
        int y0 = Cell(minY);
        int x1 = Cell(maxX);
        int y1 = Cell(maxY);
        return (x0, y0, x1, y1, ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1));
    }

    /// <summary>Whether a box covers more cells than a query visits, or than there are colliders: every collider is read instead.</summary>
    private bool TooManyCells(long cells) => cells > MaxCellsPerQuery || cells > liveCount;

    private int GatherEvery(int current, float minX, float minY, float maxX, float maxY, ref int[] found)
    {
        int count = 0;
        for (int id = 0; id < slotCount; id++)
        {
            TryAdd(id, current, minX, minY, maxX, maxY, ref found, ref count);
        }

        return count;
    }

    private void TryAdd(int id, int current, float minX, float minY, float maxX, float maxY, ref int[] found, ref int count)
    {
        ref Proxy proxy = ref proxies[id];
        if (proxy.Stamp == current || !proxy.Used)
        {
            return;
        }

        proxy.Stamp = current;
        if (proxy.MaxX < minX || proxy.MinX > maxX || proxy.MaxY < minY || proxy.MinY > maxY)
        {
            return;
        }

        if (count == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
        }

        found[count++] = id;
    }

    /// <summary>
    /// Starts a read of the colliders whose boxes meet the query box, lowest order key first, taken with
    /// <see cref="NextInOrder"/>. What cannot be read in order is written to <paramref name="unordered"/>
    /// first (returns how many): the oversized colliders, or every collider when the box covers more cells
    /// than a query visits.
    /// </summary>
    public int BeginInOrder(float minX, float minY, float maxX, float maxY, ref int[] unordered)
    {
        cursorCount = 0;
        int count = 0;
        readStamp = NextStamp();
        (int x0, int y0, int x1, int y1, long cells) = CellsOf(minX, minY, maxX, maxY);
        if (TooManyCells(cells))
        {
            return GatherEvery(readStamp, minX, minY, maxX, maxY, ref unordered);
        }

        for (int i = 0; i < oversized.Count; i++)
        {
            TryAdd(oversized[i], readStamp, minX, minY, maxX, maxY, ref unordered, ref count);
        }

        (readMinX, readMinY, readMaxX, readMaxY) = (minX, minY, maxX, maxY);
        if (cursorBucket.Length < cells)
        {
            cursorBucket = new int[(int)cells];
            cursorAt = new int[(int)cells];
            cursorKey = new long[(int)cells];
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int bucket = Hash(x, y);
                if (buckets[bucket].Count > 0)
                {
                    PushCursor(bucket);
                }
            }
        }

        nextCellKey = SecondKey();
        return count;
    }

    /// <summary>
    /// The next collider of the read begun by <see cref="BeginInOrder"/> whose box meets the query box; false
    /// when there is none left with an order key up to <paramref name="lastKey"/>. Cells that hash alike are
    /// read once each, and a collider in several cells is given once.
    /// </summary>
    public bool NextInOrder(long lastKey, out int id)
    {
        while (cursorCount > 0)
        {
            // The cell in front is read on while it stays in front: the heap is put in order only when it falls behind another.
            if (cursorKey[0] > nextCellKey)
            {
                SiftDown(0);
                nextCellKey = SecondKey();
            }

            if (cursorKey[0] > lastKey)
            {
                break;
            }

            ref GridBucket bucket = ref buckets[cursorBucket[0]];
            long[] keys = bucket.Keys!;
            int[] ids = bucket.Ids!;
            int count = bucket.Count;
            long stop = Math.Min(nextCellKey, lastKey);
            int at = cursorAt[0];
            while (at < count && keys[at] <= stop)
            {
                int candidate = ids[at++];
                ref Proxy proxy = ref proxies[candidate];
                if (proxy.Stamp == readStamp)
                {
                    continue;
                }

                proxy.Stamp = readStamp;
                if (proxy.MaxX >= readMinX && proxy.MinX <= readMaxX && proxy.MaxY >= readMinY && proxy.MinY <= readMaxY)
                {
                    MoveFrontCursor(at, count, keys);
                    id = candidate;
                    return true;
                }
            }

            MoveFrontCursor(at, count, keys);
        }

        id = -1;
        return false;
    }

    /// <summary>Leaves the cell in front at <paramref name="at"/>, or takes it out of the heap when it is read to its end.</summary>
    private void MoveFrontCursor(int at, int count, long[] keys)
    {
        if (at < count)
        {
            cursorAt[0] = at;
            cursorKey[0] = keys[at];
            return;
        }

        cursorCount--;
        cursorBucket[0] = cursorBucket[cursorCount];
        cursorAt[0] = cursorAt[cursorCount];
        cursorKey[0] = cursorKey[cursorCount];
        SiftDown(0);
        nextCellKey = SecondKey();
    }

    /// <summary>The lowest key of the cells behind the one in front: the heap's second level.</summary>
    private long SecondKey()
    {
        long key = cursorCount > 1 ? cursorKey[1] : long.MaxValue;
        return cursorCount > 2 && cursorKey[2] < key ? cursorKey[2] : key;
    }

    private void PushCursor(int bucket)
    {
        // Two cells that hash alike share a bucket: it is read once.
        for (int i = 0; i < cursorCount; i++)
        {
            if (cursorBucket[i] == bucket)
            {
                return;
            }
        }

        long key = buckets[bucket].Keys![0];
        int index = cursorCount++;
        while (index > 0)
        {
            int parent = (index - 1) / 2;
            if (cursorKey[parent] <= key)
            {
                break;
            }

            cursorBucket[index] = cursorBucket[parent];
            cursorAt[index] = cursorAt[parent];
            cursorKey[index] = cursorKey[parent];
            index = parent;
        }

        cursorBucket[index] = bucket;
        cursorAt[index] = 0;
        cursorKey[index] = key;
    }

    private void SiftDown(int index)
    {
        if (cursorCount == 0)
        {
            return;
        }

        int bucket = cursorBucket[index];
        int at = cursorAt[index];
        long key = cursorKey[index];
        while (true)
        {
            int child = (2 * index) + 1;
            if (child >= cursorCount)
            {
                break;
            }

            if (child + 1 < cursorCount && cursorKey[child + 1] < cursorKey[child])
            {
                child++;
            }

            if (cursorKey[child] >= key)
            {
                break;
            }

            cursorBucket[index] = cursorBucket[child];
            cursorAt[index] = cursorAt[child];
            cursorKey[index] = cursorKey[child];
            index = child;
        }

        cursorBucket[index] = bucket;
        cursorAt[index] = at;
        cursorKey[index] = key;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            for (int i = 0; i < slotCount; i++)
            {
                proxies[i].Stamp = 0;
            }
        }

        return stamp;
    }

    private void Rebuild()
    {
        float total = 0f;
        int measured = 0;
        for (int id = 0; id < slotCount; id++)
        {
            ref Proxy proxy = ref proxies[id];
            if (!proxy.Used)
            {
                continue;
            }

            proxy.InGrid = false;
            float extent = MathF.Max(proxy.MaxX - proxy.MinX, proxy.MaxY - proxy.MinY);
            if (float.IsFinite(extent))
            {
                total += extent;
                measured++;
            }
        }

        // The typical size: a query cut to its first hits reads each cell only up to its cut, so what it
        // reads beyond its own box is the cells' margin around it, which smaller cells keep narrow.
        float cellSize = measured > 0 ? total / measured : 1f;
        inverseCellSize = 1f / Math.Clamp(cellSize, 1e-3f, 1e6f);

        int bucketCount = (int)Math.Min(1 << 20, Math.Max(64, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(liveCount * 2))));
        if (bucketCount != buckets.Length)
        {
            buckets = new GridBucket[bucketCount];
            bucketMask = bucketCount - 1;
        }
        else
        {
            for (int i = 0; i < buckets.Length; i++)
            {
                buckets[i].Count = 0;
            }
        }

        oversized.Clear();

        for (int id = 0; id < slotCount; id++)
        {
            ref Proxy proxy = ref proxies[id];
            if (proxy.Used)
            {
                proxy.CellX0 = Cell(proxy.MinX);
                proxy.CellY0 = Cell(proxy.MinY);
                proxy.CellX1 = Cell(proxy.MaxX);
                proxy.CellY1 = Cell(proxy.MaxY);
                Link(id, ref proxy, inOrder: false);
            }
        }

        // Filled in id order, each cell is put in key order once.
        for (int i = 0; i < buckets.Length; i++)
        {
            buckets[i].Sort();
        }

        built = true;
        liveAtBuild = liveCount;
        oversizedAtBuild = oversized.Count;
    }

    private void Link(int id, ref Proxy proxy, bool inOrder = true)
    {
        proxy.InGrid = true;
        long cells = ((long)proxy.CellX1 - proxy.CellX0 + 1) * ((long)proxy.CellY1 - proxy.CellY0 + 1);
        proxy.Oversized = cells > MaxCellsPerProxy;
        if (proxy.Oversized)
        {
            oversized.Add(id);
            return;
        }

        for (int y = proxy.CellY0; y <= proxy.CellY1; y++)
        {
            for (int x = proxy.CellX0; x <= proxy.CellX1; x++)
            {
                if (inOrder)
                {
                    buckets[Hash(x, y)].Insert(proxy.Key, id);
                }
                else
                {
                    buckets[Hash(x, y)].Append(proxy.Key, id);
                }
            }
        }
    }

    /// <summary>
    /// A collider that moves a little keeps most of its cells: it leaves the cells it no longer covers, joins
    /// the new ones, and in the cells it keeps moves only past the colliders between its old key and its new.
    /// </summary>
    private void Move(int id, ref Proxy proxy, int x0, int y0, int x1, int y1, long key)
    {
        for (int y = proxy.CellY0; y <= proxy.CellY1; y++)
        {
            for (int x = proxy.CellX0; x <= proxy.CellX1; x++)
            {
                ref GridBucket bucket = ref buckets[Hash(x, y)];
                if (x < x0 || x > x1 || y < y0 || y > y1)
                {
                    bucket.Remove(proxy.Key, id);
                }
                else if (key != proxy.Key)
                {
                    bucket.ChangeKey(proxy.Key, key, id);
                }
            }
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (x < proxy.CellX0 || x > proxy.CellX1 || y < proxy.CellY0 || y > proxy.CellY1)
                {
                    buckets[Hash(x, y)].Insert(key, id);
                }
            }
        }

        proxy.Key = key;
        proxy.CellX0 = x0;
        proxy.CellY0 = y0;
        proxy.CellX1 = x1;
        proxy.CellY1 = y1;
    }

    private void Unlink(int id, ref Proxy proxy)
    {
        proxy.InGrid = false;
        if (proxy.Oversized)
        {
            oversized.Remove(id);
            return;
        }

        for (int y = proxy.CellY0; y <= proxy.CellY1; y++)
        {
            for (int x = proxy.CellX0; x <= proxy.CellX1; x++)
            {
                buckets[Hash(x, y)].Remove(proxy.Key, id);
            }
        }
    }

    private int Cell(float value)
    {
        float scaled = value * inverseCellSize;
        if (!(scaled > -CellLimit))
        {
            scaled = -CellLimit;
        }
        else if (scaled > CellLimit)
        {
            scaled = CellLimit;
        }

        return (int)MathF.Floor(scaled);
    }

    private int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & bucketMask;

    private struct Proxy
    {
        public Collider? Collider;
        public long Key;
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public int CellX0;
        public int CellY0;
        public int CellX1;
        public int CellY1;
        public int Stamp;
        public bool Used;
        public bool InGrid;
        public bool Oversized;
    }
}
