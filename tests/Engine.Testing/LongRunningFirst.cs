using Xunit;
using Xunit.Abstractions;

namespace PlayIsles.Engine.Testing;

/// <summary>
/// Orders a test assembly's collections so those marked <see cref="LongRunningAttribute"/> start first.
/// Only so many collections run at once and the rest wait their turn in an order of the runner's
/// choosing, so a long one drawn late would run on alone after all the others have ended. A test
/// project takes it with
/// <c>[assembly: TestCollectionOrderer("PlayIsles.Engine.Testing.LongRunningFirst", "PlayIsles.Engine.Testing")]</c>.
/// </summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    /// <summary>How the runner names the collection it makes for a class without one of its own.</summary>
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(static collection => IsLongRunning(collection) ? 0 : 1);

    private static bool IsLongRunning(ITestCollection collection)
    {
        ITypeInfo? marked = collection.CollectionDefinition;
        if (marked == null && collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal))
        {
            marked = collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        }

        return marked != null && marked.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).Any();
    }
}
