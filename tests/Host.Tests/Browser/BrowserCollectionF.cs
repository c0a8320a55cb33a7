using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>One of the ten browser collections (see <see cref="BrowserCollectionA"/>).</summary>
[CollectionDefinition(Name)]
[LongRunning]
public sealed class BrowserCollectionF : ICollectionFixture<SharedChromium>
{
    public const string Name = "Browsers F";
}
