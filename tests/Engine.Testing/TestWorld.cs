namespace PlayIsles.Engine.Testing;

/// <summary>
/// Worlds for tests. Each is fresh and becomes the current world of the calling flow. Unless the
/// options name one, its persistent-data folder is a temporary folder of its own, made on first
/// use and deleted when the world is disposed, so tests never share saved data.
/// </summary>
public static class TestWorld
{
    public static World Create(WorldOptions? options = null) => new(options ?? new WorldOptions());
}
