using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Physics;

/// <summary>
/// A 2D shape on a node, found by queries (never simulated). Its world shape follows the node's
/// current position, z rotation and lossy scale; only enabled colliders on active nodes are found.
/// </summary>
public abstract class Collider : Component
{
    [Serialized]
    private Vector2 offset;

    [Serialized]
    private bool isTrigger;

    private PhysicsWorld? physics;
    private bool shapeDirty = true;
    private Vector3 seenPosition;
    private long seenNodeVersion = -1;
    private Quaternion seenRotation;
    private Vector3 seenScale;
    private Vector2[] worldPoints = [];
    private int worldPointCount;
    private Vector2 worldCenter;
    private float worldRadius;
    private bool worldConvex;
    private readonly ShapeKind kind;

    private protected Collider(ShapeKind kind)
    {
        this.kind = kind;
    }

    private protected enum ShapeKind
    {
        Circle,
        Box,
        Outline,
    }

    /// <summary>The shape's centre in the node's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value)
            {
                return;
            }

            offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Triggers are found by queries that ask for them (a <see cref="ContactFilter"/> using triggers).</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The world axis-aligned box around the shape, at the node's z.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return Bounds.FromMinMax(new Vector3(MinX, MinY, Z), new Vector3(MaxX, MaxY, Z));
        }
    }

    internal int ProxyId { get; set; } = -1;

    internal bool ProxyStale { get; set; }

    internal float MinX { get; private set; }

    internal float MinY { get; private set; }

    internal float MaxX { get; private set; }

    internal float MaxY { get; private set; }

    /// <summary>Whether the world shape is a box lined up with the axes: then it is exactly its bounds.</summary>
    internal bool IsAxisAlignedBox { get; private set; }

    /// <summary>The node's world z when the shape was last brought up to date: lower is nearer.</summary>
    internal float Z { get; private set; }

    /// <summary>Whether the world point lies in the shape (its boundary included).</summary>
    public bool Contains(Vector2 point)
    {
        EnsureShape();
        return ShapeTests.Contains(GetShape(), point);
    }

    /// <summary>The colliders overlapping this one: see <see cref="PhysicsWorld.Overlap(Collider, ContactFilter, Collider[])"/>.</summary>
    public int Overlap(ContactFilter filter, Collider[] results) => World.Physics.Overlap(this, filter, results);

    /// <summary>Brings the world shape up to date with the node's transform and the shape's settings; true when it changed.</summary>
    internal bool EnsureShape()
    {
        SceneNode node = Node;
        if (!shapeDirty && node.WorldVersion == seenNodeVersion)
        {
            return false;
        }

        seenNodeVersion = node.WorldVersion;
        Vector3 position = node.Position;
        Quaternion rotation = node.Rotation;
        Vector3 scale = node.WorldScale;
        if (!shapeDirty && position == seenPosition && rotation == seenRotation && scale == seenScale)
        {
            return false;
        }

        seenPosition = position;
        seenRotation = rotation;
        seenScale = scale;
        shapeDirty = false;
        Z = position.Z;
        var frame = new ShapeFrame(position, rotation, scale);
        BuildWorldShape(frame);
        IsAxisAlignedBox = kind == ShapeKind.Box && (frame.Sin == 0f || frame.Cos == 0f);
        if (ProxyId >= 0)
        {
            MarkProxyStale();
        }

        return true;
    }

    internal Shape GetShape() =>
        kind == ShapeKind.Circle
            ? new Shape(worldCenter, worldRadius)
            : new Shape(worldPoints.AsSpan(0, worldPointCount), worldConvex, kind == ShapeKind.Box);

    internal void Attach(PhysicsWorld world)
    {
        physics = world;
        shapeDirty = true;
    }

    internal void Detach() => physics = null;

    /// <summary>The node's world transform went stale: the next query brings this shape up to date.</summary>
    internal void OnNodeMoved()
    {
        if (ProxyId >= 0)
        {
            MarkProxyStale();
        }
    }


    private protected abstract void BuildWorldShape(ShapeFrame frame);

    /// <summary>Tells queries that the shape's settings changed.</summary>
    private protected void MarkShapeChanged()
    {
        // A node with nothing else to show is drawn as its collider's shape.
        World.NoteDrawChange();
        shapeDirty = true;
        if (ProxyId >= 0)
        {
            MarkProxyStale();
        }
    }

    private protected void SetCircle(Vector2 center, float radius)
    {
        worldCenter = center;
        worldRadius = radius;
        worldPointCount = 0;
        MinX = center.X - radius;
        MinY = center.Y - radius;
        MaxX = center.X + radius;
        MaxY = center.Y + radius;
    }

    /// <summary>A buffer of <paramref name="count"/> world points for the subclass to fill, then <see cref="CompleteOutline"/>.</summary>
    private protected Span<Vector2> BeginOutline(int count)
    {
        if (worldPoints.Length < count)
        {
            worldPoints = new Vector2[count];
        }

        worldPointCount = count;
        return worldPoints.AsSpan(0, count);
    }

    private protected void CompleteOutline(bool convex)
    {
        worldConvex = convex;
        worldRadius = 0f;
        if (worldPointCount == 0)
        {
            MinX = MaxX = seenPosition.X;
            MinY = MaxY = seenPosition.Y;
            return;
        }

        float minX = float.PositiveInfinity;
        float minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float maxY = float.NegativeInfinity;
        foreach (Vector2 point in worldPoints.AsSpan(0, worldPointCount))
        {
            minX = MathF.Min(minX, point.X);
            minY = MathF.Min(minY, point.Y);
            maxX = MathF.Max(maxX, point.X);
            maxY = MathF.Max(maxY, point.Y);
        }

        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable()
    {
        if (physics is not null)
        {
            physics.Unregister(this);
        }
    }

    private void MarkProxyStale()
    {
        if (!ProxyStale && physics is not null)
        {
            ProxyStale = true;
            physics.MarkStale(this);
        }
    }
}
