namespace PlayIsles.Host.Tests.Browser;

/// <summary>One of the twelve browser collections (see <see cref="BrowserCollectionA"/>).</summary>
[CollectionDefinition(Name)]
public sealed class BrowserCollectionG : ICollectionFixture<SharedChromium>
{
    public const string Name = "Browsers G";
}
