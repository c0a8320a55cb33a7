namespace PlayIsles.Engine.Physics;

/// <summary>A set of layers (bit n stands for layer n), convertible to and from its <see cref="int"/> value.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask FromInt32(int value) => new(value);

    /// <summary>The mask of the named layers of the current world; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int value = 0;
        foreach (string name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                value |= 1 << layer;
            }
        }

        return new LayerMask(value);
    }

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public int ToInt32() => Value;

    /// <summary>Layers outside 0..31 belong to no mask.</summary>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => (uint)layer < Layers.Count ? new LayerMask(Value | (1 << layer)) : this;

    public LayerMask Without(int layer) => (uint)layer < Layers.Count ? new LayerMask(Value & ~(1 << layer)) : this;
}
