using Xunit.Abstractions;

[assembly: TestCollectionOrderer("PlayIsles.Game.Tests.LongRunningFirst", "PlayIsles.Game.Tests")]

namespace PlayIsles.Game.Tests;

/// <summary>
/// Orders the test classes (each its own collection) so the <see cref="LongRunningAttribute"/> ones start
/// first. Only so many classes run at once and the rest wait their turn, so a long class that happens to
/// be drawn late would run on alone after all the others have ended.
/// </summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    /// <summary>How the runner names the collection it makes for a class without one of its own.</summary>
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(static collection => IsLongRunning(collection) ? 0 : 1);

    private static bool IsLongRunning(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        ITypeInfo? type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type != null && type.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).Any();
    }
}
