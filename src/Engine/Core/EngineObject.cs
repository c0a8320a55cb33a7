using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine;

/// <summary>
/// Base of nodes, components and assets. A destroyed object reads as none: <c>==</c>, <c>!=</c>
/// and the implicit <c>bool</c> treat it as null, so game code tests objects with <c>obj == null</c>
/// or <c>if (obj)</c> rather than with <c>?.</c>, <c>??</c> or <c>is null</c>, which bypass this.
/// </summary>
public abstract class EngineObject
{
    private string name;

    protected EngineObject(string name = "")
        : this(World.Current, name)
    {
    }

    protected EngineObject(World world, string name = "")
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        InstanceId = world.NextInstanceId();
        this.name = name;
    }

    /// <summary>The world this object belongs to.</summary>
    public World World { get; }

    /// <summary>Unique within the world and increasing in creation order.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set
        {
            string named = value ?? string.Empty;
            if (!string.Equals(name, named, StringComparison.Ordinal))
            {
                name = named;
                World.NoteDrawChange();
            }
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>The last walk of the live objects that reached this one (see <c>AssetUsage</c>): a mark on the object instead of a set entry.</summary>
    internal int UsageWalk { get; set; }

    /// <summary>True from the moment destruction was requested; such objects are skipped by updates and queries.</summary>
    public bool IsDestroyPending { get; private protected set; }

    /// <summary>Sets a field a picture of the object may show; a new value counts as a drawn change (see <see cref="World.DrawVersion"/>).</summary>
    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            World.NoteDrawChange();
        }
    }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool ToBoolean() => IsAlive(this);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftAlive = IsAlive(left);
        bool rightAlive = IsAlive(right);
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of frame time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.World.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.World.DestroyImmediate(obj);
    }

    public static T Instantiate<T>(T original, SceneNode? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.World.Instantiate(original, parent);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneNode? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.World.Instantiate(original, parent, position, rotation);
    }

    /// <summary>Copies a template and returns the copy's root node.</summary>
    public static SceneNode Instantiate(Assets.Template template, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.World.Instantiate(template, parent);
    }

    public static SceneNode Instantiate(Assets.Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.World.Instantiate(template, parent, position, rotation);
    }

    internal void MarkDestroyPending() => IsDestroyPending = true;

    internal void MarkDestroyed()
    {
        IsDestroyPending = true;
        IsDestroyed = true;
        OnDestroyedInternal();
    }

    private protected virtual void OnDestroyedInternal()
    {
    }
}
