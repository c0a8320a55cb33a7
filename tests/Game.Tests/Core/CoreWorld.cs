using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

/// <summary>
/// Worlds for the interaction core: strict documents, the game's and these fixtures' types
/// registered, and the read-only data folder holding the test bundle "CoreBundle".
/// </summary>
internal static class CoreWorld
{
    public const string BundleName = "CoreBundle";

    public static string Fixtures { get; } = Path.Combine(AppContext.BaseDirectory, "Core", "Fixtures");

    public static World Create(string? persistentDataPath = null) => GameTestWorld.Create(content: Fixtures, persistent: persistentDataPath);

    /// <summary>An asset loader with the test bundle open and its catalogue read.</summary>
    public static AssetLoader OpenBundle(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneNode node = world.Node("AssetLoader");
        AssetLoader loader = node.AddComponent<AssetLoader>();
        loader.requiredAssetBundles = [BundleName];
        loader.Init();
        return loader;
    }
}
