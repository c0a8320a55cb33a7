namespace PlayIsles.Engine.Testing;

/// <summary>
/// Worlds for tests. Each is fresh and becomes the current world of the calling flow. Documents are
/// strict (an unknown type or field throws), unless the options say otherwise; unless the options name
/// one, the persistent-data folder is a temporary folder of its own, made on first use and deleted when
/// the world is disposed, so tests never share saved data. A scene change runs no full garbage
/// collection, which would stop the threads of every other test in the process. An error logged by the
/// world fails the test unless the test declared it with <see cref="ExpectErrors"/>.
/// </summary>
public static class TestWorld
{
    /// <summary>The options a test world starts from; change them with <c>TestWorld.Options with { ... }</c>.</summary>
    public static WorldOptions Options { get; } = new() { StrictDocuments = true, CollectReleasedMemory = false };

    public static World Create(WorldOptions? options = null)
    {
        var world = new World(options ?? Options);
        var guard = new ErrorLogGuard();
        world.SetService(guard);
        world.Log.AddSink(guard);
        return world;
    }

    /// <summary>
    /// Declares that this test's world may log errors: any error when no fragment is given, otherwise only
    /// errors whose text contains one of the fragments.
    /// </summary>
    public static void ExpectErrors(this World world, params string[] fragments)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(fragments);
        if (world.HasService<ErrorLogGuard>())
        {
            world.GetService<ErrorLogGuard>(static _ => new ErrorLogGuard()).Expected.Expect(fragments);
        }
    }
}
