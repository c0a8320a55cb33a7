namespace PlayIsles.Engine.Physics;

/// <summary>
/// Which colliders an overlap query keeps. The default filter keeps every layer but no triggers;
/// <see cref="NoFilter"/> keeps everything.
/// </summary>
public struct ContactFilter
{
    /// <summary>Keeps every collider, triggers included.</summary>
    public static ContactFilter NoFilter => new() { UseTriggers = true };

    /// <summary>Whether triggers are kept.</summary>
    public bool UseTriggers { get; set; }

    /// <summary>Whether <see cref="LayerMask"/> limits the layers kept.</summary>
    public bool UseLayerMask { get; set; }

    public LayerMask LayerMask { get; set; }

    public static ContactFilter WithLayerMask(LayerMask mask, bool useTriggers = true) =>
        new() { UseTriggers = useTriggers, UseLayerMask = true, LayerMask = mask };

    public void SetLayerMask(LayerMask mask)
    {
        LayerMask = mask;
        UseLayerMask = true;
    }

    public void ClearLayerMask()
    {
        LayerMask = LayerMask.Nothing;
        UseLayerMask = false;
    }

    public readonly bool Keeps(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return KeepsLive(collider);
    }

    internal readonly bool KeepsLive(Collider collider) =>
        (UseTriggers || !collider.IsTrigger) && (!UseLayerMask || LayerMask.Contains(collider.Node.Layer));
}
