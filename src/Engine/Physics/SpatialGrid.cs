namespace PlayIsles.Engine.Physics;

/// <summary>
/// The broad phase: a hashed uniform grid of collider boxes. Each collider sits in every cell its box
/// covers; colliders covering too many cells are kept on a short list every query scans. The cell size
/// follows the colliders' typical size and is chosen again when the population changes a lot.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerProxy = 16;
    private const int MaxCellsPerQuery = 256;
    private const float CellLimit = 1e9f;

    private readonly List<int> oversized = [];
    private readonly Stack<int> freeIds = new();
    private Proxy[] proxies = new Proxy[64];
    private Bucket[] buckets = new Bucket[64];
    private int bucketMask = 63;
    private int slotCount;
    private int liveCount;
    private int liveAtBuild;
    private int oversizedAtBuild;
    private bool built;
    private float inverseCellSize = 1f;
    private int stamp;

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
        proxy.Key = key;
        proxy.MinX = minX;
        proxy.MinY = minY;
        proxy.MaxX = maxX;
        proxy.MaxY = maxY;
        int x0 = Cell(minX);
        int y0 = Cell(minY);
        int x1 = Cell(maxX);
        int y1 = Cell(maxY);
        if (proxy.InGrid && x0 == proxy.CellX0 && y0 == proxy.CellY0 && x1 == proxy.CellX1 && y1 == proxy.CellY1)
        {
            return;
        }

        if (proxy.InGrid)
        {
            Unlink(id, ref proxy);
        }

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
        int x0 = Cell(minX);
        int y0 = Cell(minY);
        int x1 = Cell(maxX);
        int y1 = Cell(maxY);
        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (cells > MaxCellsPerQuery || cells > liveCount)
        {
            for (int id = 0; id < slotCount; id++)
            {
                TryAdd(id, current, minX, minY, maxX, maxY, ref found, ref count);
            }

            return count;
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ref Bucket bucket = ref buckets[Hash(x, y)];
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

            if (proxy.InGrid)
            {
                Unlink(id, ref proxy);
            }

            float extent = MathF.Max(proxy.MaxX - proxy.MinX, proxy.MaxY - proxy.MinY);
            if (float.IsFinite(extent))
            {
                total += extent;
                measured++;
            }
        }

        // Twice the typical size: fewer cells to visit per query, at a few more candidates per cell.
        float cellSize = measured > 0 ? 2f * total / measured : 1f;
        inverseCellSize = 1f / Math.Clamp(cellSize, 1e-3f, 1e6f);
        int bucketCount = (int)Math.Min(1 << 20, Math.Max(64, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(liveCount * 2))));
        if (bucketCount != buckets.Length)
        {
            buckets = new Bucket[bucketCount];
            bucketMask = bucketCount - 1;
        }

        for (int id = 0; id < slotCount; id++)
        {
            ref Proxy proxy = ref proxies[id];
            if (proxy.Used)
            {
                proxy.CellX0 = Cell(proxy.MinX);
                proxy.CellY0 = Cell(proxy.MinY);
                proxy.CellX1 = Cell(proxy.MaxX);
                proxy.CellY1 = Cell(proxy.MaxY);
                Link(id, ref proxy);
            }
        }

        built = true;
        liveAtBuild = liveCount;
        oversizedAtBuild = oversized.Count;
    }

    private void Link(int id, ref Proxy proxy)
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
                buckets[Hash(x, y)].Add(id);
            }
        }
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
                buckets[Hash(x, y)].Remove(id);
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

    /// <summary>The ids in one hash bucket (cells that hash alike share it; the box test sorts them out).</summary>
    private struct Bucket
    {
        public int[]? Ids;
        public int Count;

        public void Add(int id)
        {
            if (Ids is null)
            {
                Ids = new int[4];
            }
            else if (Count == Ids.Length)
            {
                Array.Resize(ref Ids, Count * 2);
            }

            Ids[Count++] = id;
        }

        public void Remove(int id)
        {
            int index = Ids is null ? -1 : Array.IndexOf(Ids, id, 0, Count);
            if (index >= 0)
            {
                Count--;
                Array.Copy(Ids!, index + 1, Ids!, index, Count - index);
            }
        }
    }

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
