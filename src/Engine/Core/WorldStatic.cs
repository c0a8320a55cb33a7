namespace PlayIsles.Engine;

/// <summary>
/// A static value whose storage lives in the current world, so that two worlds (two tests running
/// in parallel) never share it. Declare as <c>static readonly WorldStatic&lt;T&gt; slot = new(() =&gt; initial);</c>.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly Func<T> initial;

    public WorldStatic(Func<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        this.initial = initial;
    }

    public WorldStatic()
        : this(static () => default!)
    {
    }

    public T Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    public T Get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Statics.TryGetValue(this, out object? stored))
        {
            return (T)stored!;
        }

        T value = initial();
        world.Statics[this] = value;
        return value;
    }

    public void Set(World world, T value)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Statics[this] = value;
    }
}
