/*
 * Builds the worlds and fixture paths that the content tests share, from files copied beside the
 * test assembly.
 */
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

/// <summary>Worlds for content tests: strict documents, the fixture types registered one by one, the fixture resources.</summary>
public static class ContentWorld
{
    public static string Fixtures { get; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures");

    /// <summary>
    /// Takes paths with forward slashes and converts them to the platform's separator.
    /// </summary>
    public static string Fixture(string relative) => Path.Combine(Fixtures, relative.Replace('/', Path.DirectorySeparatorChar));

    public static World Create(bool strict = true, string? resources = null)
    {
        // Strict documents and the fixture resources are defaults; a test passes its own values to
        // replace either.
        World world = TestWorld.Create(TestWorld.Options with
        {
            StrictDocuments = strict,
            ResourcesPath = resources ?? Fixture("Resources"),
        });
        // Documents name components by type, so these must be registered before any document using
        // them is read.
        world.Types.Register(typeof(Fruit));
        world.Types.Register(typeof(Holder));
        world.Types.Register(typeof(FruitTable));
        return world;
    }

    public static string ReadFixture(string relative) => File.ReadAllText(Fixture(relative));
}
