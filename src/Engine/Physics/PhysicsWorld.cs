using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>
/// A world's 2D queries over its live colliders (enabled, on active nodes, not being destroyed).
/// Results come in a fixed order: overlaps and point queries by increasing node z, then instance id;
/// rays nearest first. Transform and shape changes are seen by the next query.
/// </summary>
public sealed class PhysicsWorld
{
    // Cached: sorting with a comparer object or a fresh delegate allocates on every query.
    private static readonly Comparison<RayHit> RayOrder = CompareRayHits;

    // A proxy id carries its layer above the slot in that layer's grid.
    private const int LayerShift = 25;
    private const int SlotMask = (1 << LayerShift) - 1;

    private readonly World world;

    // One broad phase per layer: a query limited to some layers meets only the colliders on those.
    private readonly SpatialGrid?[] grids = new SpatialGrid?[Layers.Count];
    private readonly List<Collider> stale = [];
    private int[] candidates = new int[64];
    private long[] hitKeys = new long[64];
    private int[] hitIds = new int[64];
    private RayHit[] rayHits = new RayHit[16];

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    /// <summary>Whether the layer-mask queries (<see cref="OverlapPoint(Vector2, LayerMask)"/>, raycasts) find triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>How many colliders the queries can find.</summary>
    public int ColliderCount
    {
        get
        {
            int count = 0;
            foreach (SpatialGrid? grid in grids)
            {
                count += grid is null ? 0 : grid.LiveCount;
            }

            return count;
        }
    }

    /// <summary>The nearest collider (lowest z, then lowest id) containing the point, or none.</summary>
    public Collider? OverlapPoint(Vector2 point) => OverlapPoint(point, LayerMask.Everything);

    public Collider? OverlapPoint(Vector2 point, LayerMask mask)
    {
        int count = CollectAt(point, MaskFilter(mask));
        return count > 0 ? HitAt(0) : null;
    }

    /// <summary>Every collider containing the point, by increasing z then id, cut to the buffer; returns how many were written.</summary>
    public int OverlapPointAll(Vector2 point, ContactFilter filter, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyOut(CollectAt(point, filter), results);
    }

    /// <summary>
    /// The colliders whose shapes overlap <paramref name="collider"/>'s (itself excluded), by increasing z then
    /// id, cut to the buffer; returns how many were written. The querying collider need not be enabled.
    /// </summary>
    public int Overlap(Collider collider, ContactFilter filter, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!EngineObject.IsAlive(collider))
        {
            return 0;
        }

        Sync();
        collider.EnsureShape();
        int count = CollectOverlaps(collider.GetShape(), collider.MinX, collider.MinY, collider.MaxX, collider.MaxY, filter, collider, collider.IsAxisAlignedBox, results.Length);
        return CopyOut(count, results);
    }

    /// <summary>The colliders overlapping a box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, ContactFilter filter, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        var frame = new ShapeFrame(new Vector3(center, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f)), Vector3.One);
        Vector2 half = size * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = frame.Apply(new Vector2(-half.X, -half.Y));
        corners[1] = frame.Apply(new Vector2(half.X, -half.Y));
        corners[2] = frame.Apply(new Vector2(half.X, half.Y));
        corners[3] = frame.Apply(new Vector2(-half.X, half.Y));
        Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        bool axisAligned = frame.Sin == 0f || frame.Cos == 0f;
        int count = CollectOverlaps(new Shape(corners, isConvex: true, isBox: true), min.X, min.Y, max.X, max.Y, filter, null, axisAligned, results.Length);
        return CopyOut(count, results);
    }

    /// <summary>The first collider along the ray, or an empty hit.</summary>
    public RayHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        Raycast(origin, direction, distance, LayerMask.Everything);

    public RayHit Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        int count = CollectRay(origin, direction, distance, mask);
        return count > 0 ? rayHits[0] : default;
    }

    /// <summary>
    /// The colliders along the ray within <paramref name="distance"/>, nearest first (ties by z, then id), cut to
    /// the buffer. A collider containing the origin is hit at distance 0 at the origin. A zero direction finds
    /// every collider containing the origin, by increasing z then id.
    /// </summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, RayHit[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = Math.Min(CollectRay(origin, direction, distance, mask), results.Length);
        Array.Copy(rayHits, results, count);
        return count;
    }

    internal void Register(Collider collider)
    {
        if (collider.ProxyId >= 0)
        {
            return;
        }

        collider.Attach(this);
        collider.ProxyId = AddProxy(collider, collider.Node.Layer);
        collider.Node.ColliderProxies++;
        MarkStale(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.ProxyId < 0)
        {
            return;
        }

        GridOf(collider.ProxyId).Remove(collider.ProxyId & SlotMask);
        collider.ProxyId = -1;
        collider.Node.ColliderProxies--;
        collider.Detach();
    }

    internal void MarkStale(Collider collider)
    {
        collider.ProxyStale = true;
        stale.Add(collider);
    }

    /// <summary>How many colliders contain the point; read them in query order with <see cref="HitAt"/> until the next query.</summary>
    internal int CollidersAt(Vector2 point, ContactFilter filter) => CollectAt(point, filter);

    internal Collider HitAt(int index) => ColliderOf(hitIds[index]);

    private ContactFilter MaskFilter(LayerMask mask) => new() { UseTriggers = QueriesHitTriggers, UseLayerMask = true, LayerMask = mask };

    /// <summary>
    /// Brings the broad phase up to date: only the colliders marked stale, which are those whose shape
    /// settings changed, that joined, or whose node's world transform went stale since the last query.
    /// </summary>
    private void Sync()
    {
        if (stale.Count > 0)
        {
            for (int i = 0; i < stale.Count; i++)
            {
                Collider collider = stale[i];
                if (collider.ProxyId >= 0)
                {
                    collider.EnsureShape();
                    MoveToLayerOfNode(collider);
                    GridOf(collider.ProxyId).Update(collider.ProxyId & SlotMask, collider.MinX, collider.MinY, collider.MaxX, collider.MaxY, OrderKey(collider.Z, collider.InstanceId));
                }

                collider.ProxyStale = false;
            }

            stale.Clear();
        }

        foreach (SpatialGrid? grid in grids)
        {
            grid?.RebuildIfNeeded();
        }
    }

    private static int LayerOf(int proxyId) => proxyId >> LayerShift;

    private SpatialGrid GridOf(int proxyId) => grids[LayerOf(proxyId)]!;

    private Collider ColliderOf(int proxyId) => grids[LayerOf(proxyId)]!.ColliderAt(proxyId & SlotMask)!;

    /// <summary>The layer's grid is kept by the number alone: a node on a layer outside 0..31 is indexed with layer 0 (no mask holds it).</summary>
    private int AddProxy(Collider collider, int layer)
    {
        int index = (uint)layer < Layers.Count ? layer : Layers.Default;
        SpatialGrid grid = grids[index] ??= new SpatialGrid();
        return (index << LayerShift) | grid.Add(collider);
    }

    /// <summary>A node that changed layer takes its colliders to that layer's grid.</summary>
    private void MoveToLayerOfNode(Collider collider)
    {
        int layer = collider.Node.Layer;
        int index = (uint)layer < Layers.Count ? layer : Layers.Default;
        if (LayerOf(collider.ProxyId) != index)
        {
            GridOf(collider.ProxyId).Remove(collider.ProxyId & SlotMask);
            collider.ProxyId = AddProxy(collider, layer);
        }
    }

    /// <summary>Whether a query with <paramref name="filter"/> can keep anything on the layer of grid <paramref name="index"/>.</summary>
    private bool Searches(int index, ContactFilter filter)
    {
        SpatialGrid? grid = grids[index];
        return grid is not null && grid.LiveCount > 0 && (!filter.UseLayerMask || filter.LayerMask.Contains(index));
    }

    /// <summary>
    /// The grid holds only enabled colliders on active nodes (they join on enable and leave on disable), so
    /// what is left to check is a destroy requested this frame, on the collider or its node.
    /// </summary>
    private static bool IsFindable(Collider collider) => !collider.IsDestroyPending && !collider.Node.IsDestroyPending;

    private int CollectAt(Vector2 point, ContactFilter filter)
    {
        Sync();
        int count = 0;
        for (int layer = 0; layer < grids.Length; layer++)
        {
            if (!Searches(layer, filter))
            {
                continue;
            }

            SpatialGrid grid = grids[layer]!;
            int found = grid.Gather(point.X, point.Y, point.X, point.Y, ref candidates);
            for (int i = 0; i < found; i++)
            {
                Collider collider = grid.ColliderAt(candidates[i])!;
                if (IsFindable(collider) && filter.KeepsLive(collider) && ShapeTests.Contains(collider.GetShape(), point))
                {
                    AddHit(ref count, collider);
                }
            }
        }

        SortHits(count);
        return count;
    }

    /// <summary>
    /// The candidates the grid gives already overlap the query's bounds. When the query is a box lined up with
    /// the axes (its bounds exactly), that settles it for candidates inside those bounds and for other
    /// lined-up boxes; the rest take the exact test. Only the first <paramref name="limit"/> in query order are
    /// kept (the buffer's length): the grid gives its candidates by order key (kept in its cells), so once that
    /// many are held the read stops at the first key after all of them, which in a dense pile is most of them.
    /// </summary>
    private int CollectOverlaps(Shape shape, float minX, float minY, float maxX, float maxY, ContactFilter filter, Collider? exclude, bool queryIsItsBounds, int limit)
    {
        int count = 0;
        if (limit <= 0)
        {
            return 0;
        }

        for (int layer = 0; layer < grids.Length; layer++)
        {
            if (!Searches(layer, filter))
            {
                continue;
            }

            SpatialGrid grid = grids[layer]!;
            int unordered = grid.BeginInOrder(minX, minY, maxX, maxY, ref candidates);
            for (int i = 0; i < unordered; i++)
            {
                int slot = candidates[i];
                if (count < limit || grid.KeyAt(slot) <= hitKeys[0])
                {
                    Collider collider = grid.ColliderAt(slot)!;
                    if (Meets(shape, minX, minY, maxX, maxY, filter, exclude, queryIsItsBounds, collider))
                    {
                        KeepFirst(ref count, limit, collider);
                    }
                }
            }

            while (grid.NextInOrder(count == limit ? hitKeys[0] : long.MaxValue, out int slot))
            {
                Collider collider = grid.ColliderAt(slot)!;
                if (Meets(shape, minX, minY, maxX, maxY, filter, exclude, queryIsItsBounds, collider))
                {
                    KeepFirst(ref count, limit, collider);
                }
            }
        }

        SortHits(count);
        return count;
    }

    private static bool Meets(Shape shape, float minX, float minY, float maxX, float maxY, ContactFilter filter, Collider? exclude, bool queryIsItsBounds, Collider collider)
    {
        if (ReferenceEquals(collider, exclude) || !IsFindable(collider) || !filter.KeepsLive(collider))
        {
            return false;
        }

        bool settled = queryIsItsBounds
            && (collider.IsAxisAlignedBox || (collider.MinX >= minX && collider.MaxX <= maxX && collider.MinY >= minY && collider.MaxY <= maxY));
        return settled || ShapeTests.Overlaps(shape, collider.GetShape());
    }

    /// <summary>
    /// Adds a hit to the ones kept, at most <paramref name="limit"/>: those with the lowest order keys. The kept
    /// hits are a heap with the highest key first until the query sorts them.
    /// </summary>
    private void KeepFirst(ref int count, int limit, Collider collider)
    {
        long key = OrderKey(collider.Z, collider.InstanceId);
        int index;
        if (count < limit)
        {
            AddHit(ref count, collider);
            index = count - 1;
            while (index > 0)
            {
                int parent = (index - 1) / 2;
                if (hitKeys[parent] >= key)
                {
                    break;
                }

                hitKeys[index] = hitKeys[parent];
                hitIds[index] = hitIds[parent];
                index = parent;
            }

            hitKeys[index] = key;
            hitIds[index] = collider.ProxyId;
            return;
        }

        if (key > hitKeys[0])
        {
            return;
        }

        index = 0;
        while (true)
        {
            int child = (2 * index) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && hitKeys[child + 1] > hitKeys[child])
            {
                child++;
            }

            if (hitKeys[child] <= key)
            {
                break;
            }

            hitKeys[index] = hitKeys[child];
            hitIds[index] = hitIds[child];
            index = child;
        }

        hitKeys[index] = key;
        hitIds[index] = collider.ProxyId;
    }

    private int CollectRay(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        ContactFilter filter = MaskFilter(mask);
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            int inside = CollectAt(origin, filter);
            EnsureRayCapacity(inside);
            for (int i = 0; i < inside; i++)
            {
                rayHits[i] = new RayHit(HitAt(i), origin, 0f, Vector2.Zero);
            }

            return inside;
        }

        Sync();
        Vector2 unit = direction / length;
        float reach = float.IsNaN(distance) ? float.PositiveInfinity : MathF.Max(0f, distance);
        Vector2 end = origin + (unit * reach);
        float minX = unit.X < 0f ? (float.IsInfinity(reach) ? float.NegativeInfinity : end.X) : origin.X;
        float maxX = unit.X > 0f ? (float.IsInfinity(reach) ? float.PositiveInfinity : end.X) : origin.X;
        float minY = unit.Y < 0f ? (float.IsInfinity(reach) ? float.NegativeInfinity : end.Y) : origin.Y;
        float maxY = unit.Y > 0f ? (float.IsInfinity(reach) ? float.PositiveInfinity : end.Y) : origin.Y;
        int count = 0;
        for (int layer = 0; layer < grids.Length; layer++)
        {
            if (!Searches(layer, filter))
            {
                continue;
            }

            SpatialGrid grid = grids[layer]!;
            int found = grid.Gather(minX, minY, maxX, maxY, ref candidates);
            for (int i = 0; i < found; i++)
            {
                Collider collider = grid.ColliderAt(candidates[i])!;
                if (!IsFindable(collider) || !filter.KeepsLive(collider) || !RayMeetsBox(collider, origin, unit, reach))
                {
                    continue;
                }

                if (ShapeTests.Raycast(collider.GetShape(), origin, unit, reach, out float at, out Vector2 normal))
                {
                    EnsureRayCapacity(count + 1);
                    rayHits[count++] = new RayHit(collider, origin + (unit * at), at, normal);
                }
            }
        }

        Sort(rayHits.AsSpan(0, count), RayOrder);
        return count;
    }

    private static bool RayMeetsBox(Collider collider, Vector2 origin, Vector2 unit, float reach)
    {
        float near = 0f;
        float far = reach;
        return Slab(origin.X, unit.X, collider.MinX, collider.MaxX, ref near, ref far)
            && Slab(origin.Y, unit.Y, collider.MinY, collider.MaxY, ref near, ref far);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float near, ref float far)
    {
        if (direction == 0f)
        {
            return origin >= min && origin <= max;
        }

        float t0 = (min - origin) / direction;
        float t1 = (max - origin) / direction;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }

    private void AddHit(ref int count, Collider collider)
    {
        if (count == hitKeys.Length)
        {
            Array.Resize(ref hitKeys, count * 2);
            Array.Resize(ref hitIds, count * 2);
        }

        hitKeys[count] = OrderKey(collider.Z, collider.InstanceId);
        hitIds[count++] = collider.ProxyId;
    }

    /// <summary>
    /// Orders the hits by z then id. The sort moves plain numbers (the z's bits made to order as an integer,
    /// above the id, with the proxy id alongside) rather than references, which cost a barrier per move.
    /// </summary>
    private void SortHits(int count)
    {
        if (count > 1)
        {
            hitKeys.AsSpan(0, count).Sort(hitIds.AsSpan(0, count));
        }
    }

    private static long OrderKey(float z, int id)
    {
        int bits = BitConverter.SingleToInt32Bits(z == 0f ? 0f : z);
        bits ^= (bits >> 31) & int.MaxValue;
        return ((long)bits << 32) | (uint)id;
    }

    /// <summary>Insertion sort for the few results queries usually have (a library sort costs more there), the library's beyond.</summary>
    private static void Sort<T>(Span<T> items, Comparison<T> order)
    {
        if (items.Length > 32)
        {
            items.Sort(order);
            return;
        }

        for (int i = 1; i < items.Length; i++)
        {
            T item = items[i];
            int j = i - 1;
            while (j >= 0 && order(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private int CopyOut(int count, Collider[] results)
    {
        int written = Math.Min(count, results.Length);
        for (int i = 0; i < written; i++)
        {
            results[i] = HitAt(i);
        }

        return written;
    }

    private void EnsureRayCapacity(int count)
    {
        if (rayHits.Length < count)
        {
            Array.Resize(ref rayHits, Math.Max(count, rayHits.Length * 2));
        }
    }

    private static int CompareRayHits(RayHit x, RayHit y)
    {
        int byDistance = x.Distance.CompareTo(y.Distance);
        if (byDistance != 0)
        {
            return byDistance;
        }

        Collider a = x.Collider!;
        Collider b = y.Collider!;
        int byZ = a.Z.CompareTo(b.Z);
        return byZ != 0 ? byZ : a.InstanceId.CompareTo(b.InstanceId);
    }
}
