using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A polyline through its positions, in world space or in the node's space, with a width and a
/// colour blended from start to end.
/// </summary>
public sealed class LineRenderer : Component
{
    [Serialized]
    private List<Vector3> positions = [];

    [Serialized]
    private bool useWorldSpace = true;

    [Serialized]
    private bool loop;

    [Serialized]
    private float startWidth = 0.1f;

    [Serialized]
    private float endWidth = 0.1f;

    [Serialized]
    private Color startColor = Color.White;

    [Serialized]
    private Color endColor = Color.White;

    [Serialized]
    private int sortingOrder;

    [Serialized]
    private string sortingLayerName = SortingLayers.Default;

    /// <summary>
    /// How many points the line has. Growing keeps the existing points and adds points at the origin;
    /// shrinking drops points from the end; negative counts read as zero.
    /// </summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            int count = Math.Max(0, value);
            if (count != positions.Count)
            {
                World.NoteDrawChange();
            }

            if (count < positions.Count)
            {
                positions.RemoveRange(count, positions.Count - count);
                return;
            }

            positions.EnsureCapacity(count);
            while (positions.Count < count)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    /// <summary>Whether the positions are world points (true) or points in the node's space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => SetDrawn(ref useWorldSpace, value);
    }

    /// <summary>Whether the last point joins back to the first.</summary>
    public bool Loop
    {
        get => loop;
        set => SetDrawn(ref loop, value);
    }

    public float StartWidth
    {
        get => startWidth;
        set => SetDrawn(ref startWidth, MathF.Max(0f, value));
    }

    public float EndWidth
    {
        get => endWidth;
        set => SetDrawn(ref endWidth, MathF.Max(0f, value));
    }

    /// <summary>Reads the start width; setting gives the whole line that width.</summary>
    public float Width
    {
        get => startWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor
    {
        get => startColor;
        set => SetDrawn(ref startColor, value);
    }

    public Color EndColor
    {
        get => endColor;
        set => SetDrawn(ref endColor, value);
    }

    /// <summary>Reads the start colour; setting gives the whole line that colour.</summary>
    public Color Color
    {
        get => startColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => SetDrawn(ref sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    protected internal override void OnFieldsRead()
    {
        // Every setter keeps a list, so a list written as none reads as no points.
        positions ??= [];
        StartWidth = startWidth;
        EndWidth = endWidth;
        SortingLayerName = sortingLayerName;
    }

    /// <summary>The point at <paramref name="index"/> as stored; an index outside the line reads as the origin.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Count ? positions[index] : Vector3.Zero;

    /// <summary>Moves one point; an index outside the line is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            World.Log.Error($"LineRenderer on '{Name}': index {index} is outside its {positions.Count} points.");
            return;
        }

        if (positions[index] != position)
        {
            positions[index] = position;
            World.NoteDrawChange();
        }
    }

    /// <summary>Replaces every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        World.NoteDrawChange();
        positions.Clear();
        positions.EnsureCapacity(points.Length);
        foreach (Vector3 point in points)
        {
            positions.Add(point);
        }
    }

    /// <summary>Copies as many points as fit into <paramref name="destination"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int count = Math.Min(destination.Length, positions.Count);
        for (int i = 0; i < count; i++)
        {
            destination[i] = positions[i];
        }

        return count;
    }

    /// <summary>The point at <paramref name="index"/> in world space, whatever space the line is kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 point = GetPosition(index);
        return useWorldSpace ? point : Node.TransformPoint(point);
    }

    /// <summary>The width at a fraction of the way along the line (0 start, 1 end).</summary>
    public float WidthAt(float fraction) => Mathx.Lerp(startWidth, endWidth, fraction);

    /// <summary>The colour at a fraction of the way along the line (0 start, 1 end).</summary>
    public Color ColorAt(float fraction) => Color.Lerp(startColor, endColor, fraction);

    /// <summary>The world box around the points (without their width); empty at the node without points.</summary>
    public Bounds Bounds
    {
        get
        {
            if (positions.Count == 0)
            {
                return RenderBounds.AtNode(Node);
            }

            Vector3 first = GetWorldPosition(0);
            var result = Bounds.FromMinMax(first, first);
            for (int i = 1; i < positions.Count; i++)
            {
                result.Encapsulate(GetWorldPosition(i));
            }

            return result;
        }
    }
}
