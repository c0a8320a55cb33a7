namespace PlayIsles.Engine.Physics;

/// <summary>
/// The named layers of the current world (32 of them; layer 0 is "Default"). A node's
/// <see cref="SceneNode.Layer"/> is a number; these names let content and code refer to it.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Names a layer: the index it already has, or the first unnamed one from 1; -1 (logged) when all are taken.</summary>
    public static int Add(string name) => Add(World.Current, name);

    public static int Add(World world, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string?[] names = NamesOf(world);
        int existing = Array.IndexOf(names, name);
        if (existing >= 0)
        {
            return existing;
        }

        for (int i = 1; i < Count; i++)
        {
            if (names[i] is null)
            {
                names[i] = name;
                return i;
            }
        }

        world.Log.Error($"No free layer for '{name}': all {Count} layers are named.");
        return -1;
    }

    /// <summary>Names (or with none, unnames) the layer at <paramref name="layer"/>, replacing its old name.</summary>
    public static void Set(int layer, string? name) => Set(World.Current, layer, name);

    public static void Set(World world, int layer, string? name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        string?[] names = NamesOf(world);
        if (!string.IsNullOrEmpty(name))
        {
            int previous = Array.IndexOf(names, name);
            if (previous >= 0 && previous != layer)
            {
                names[previous] = null;
            }
        }

        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with that name, or -1 when none has it.</summary>
    public static int NameToLayer(string name) => NameToLayer(World.Current, name);

    public static int NameToLayer(World world, string name) => name is null ? -1 : Array.IndexOf(NamesOf(world), name);

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => LayerToName(World.Current, layer);

    public static string LayerToName(World world, int layer) => (uint)layer < Count ? NamesOf(world)[layer] ?? string.Empty : string.Empty;

    private static string?[] NamesOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static _ => new Table()).Names;
    }

    private sealed class Table
    {
        public string?[] Names { get; } = CreateNames();

        private static string?[] CreateNames()
        {
            var names = new string?[Count];
            names[Default] = "Default";
            return names;
        }
    }
}
