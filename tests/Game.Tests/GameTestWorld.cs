using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests;

/// <summary>
/// The world every game test starts from: the game's world as the host makes it (<see cref="GameWorld"/>:
/// its 1280 × 720 screen, its app, its types) under the engine's test guards (<see cref="TestWorld"/>:
/// strict documents, a logged error fails the test, no full collection), with the fixture types of these
/// tests registered too. Unless given, there is no read-only data and the persistent-data folder is a
/// temporary one of the world's own.
/// </summary>
internal static class GameTestWorld
{
    /// <summary>The options a game test world starts from; change them with <c>GameTestWorld.Options with { ... }</c>.</summary>
    public static WorldOptions Options { get; } = GameWorld.Options(null, TestWorld.Options);

    /// <param name="options"><see cref="Options"/> with what the test sets beyond them (the device, resources, lenient documents).</param>
    /// <param name="content">The read-only data folder (bundles, shipped copies of saved files).</param>
    /// <param name="persistent">The persistent-data folder, for a test that looks at it or starts a second world on it.</param>
    public static World Create(WorldOptions? options = null, string? content = null, string? persistent = null)
    {
        WorldOptions chosen = options ?? Options;
        chosen = content is null ? chosen : chosen with { ReadOnlyDataPath = content };
        chosen = persistent is null ? chosen : chosen with { PersistentDataPath = persistent };
        World world = GameWorld.Create(chosen, TestWorld.Create);
        world.Types.Register(typeof(GameTestWorld).Assembly);
        return world;
    }
}
