using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Xunit;

namespace PlayIsles.Engine.Testing;

/// <summary>
/// Checks that a value a test goes on to read is there and hands it back, so a missing one fails as an
/// assertion that names it instead of as a NullReferenceException further down the test.
/// </summary>
public static class Expect
{
    public static T NotNull<T>([NotNull] T? value)
        where T : class
    {
        Assert.NotNull(value);
        return value;
    }

    public static T NotNull<T>([NotNull] T? value)
        where T : struct
    {
        Assert.NotNull(value);
        return value.Value;
    }

    /// <summary>Walks a JSON tree by property names, failing on the first step that is missing.</summary>
    public static JsonNode At([NotNull] JsonNode? node, params string[] names)
    {
        JsonNode here = NotNull(node);
        foreach (string name in names)
        {
            here = here[name] ?? throw new Xunit.Sdk.XunitException($"The JSON has no \"{name}\" on the way to \"{string.Join('/', names)}\".");
        }

        return here;
    }
}
