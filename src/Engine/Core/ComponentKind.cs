namespace PlayIsles.Engine;

/// <summary>
/// What adding a component of one concrete type takes, worked out once per type: its constructor
/// (compiled on first use) and whether it overrides the per-frame and the late update.
/// </summary>
internal sealed record ComponentKind(Func<Component> Create, bool Updates, bool LateUpdates);
