using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;

namespace Core
{
    /// <summary>
    /// The one way the game's world is made, by the host, the tests and the benchmarks alike, so that what
    /// the tests run is what the host runs: the screen and the app's identity the game runs with, its
    /// shipped content as the read-only data, and the game's types registered.
    /// </summary>
    public static class GameWorld
    {
        public const string ProductName = "PlayIsles";

        /// <summary>The screen the game starts with, until the page reports its own size.</summary>
        public const int ScreenWidth = 1280;

        public const int ScreenHeight = 720;

        public static AppOptions App { get; } = new()
        {
            ProductName = ProductName,
            Identifier = "local.playisles",
            Version = typeof(GameWorld).Assembly.GetName().Version?.ToString(2) ?? "1.0",
            PlatformName = "Browser",
        };

        /// <summary>
        /// The game's options over <paramref name="from"/> (a test's or the host's starting options), with
        /// <paramref name="contentFolder"/> as the read-only data when one is given.
        /// </summary>
        public static WorldOptions Options(string? contentFolder, WorldOptions? from = null)
        {
            WorldOptions options = (from ?? new WorldOptions()) with { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, App = App };
            return contentFolder is null ? options : options with { ReadOnlyDataPath = contentFolder };
        }

        /// <summary>
        /// A world of the game on <paramref name="options"/>, made by <paramref name="make"/> where the caller
        /// makes its worlds its own way (a test's guarded world), with the game's types registered.
        /// </summary>
        public static World Create(WorldOptions options, Func<WorldOptions, World>? make = null)
        {
            ArgumentNullException.ThrowIfNull(options);
            World world = make is null ? new World(options) : make(options);
            world.Types.Register(typeof(GameWorld).Assembly);
            return world;
        }
    }
}
