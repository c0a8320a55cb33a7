using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Browser tests fall in twelve collections, A to L, that run side by side; within one, tests run one
/// after another on the collection's <see cref="SharedChromium"/>, which a test class takes in its
/// constructor. A new test class joins the collection whose tests take the least time in all.
/// </summary>
[CollectionDefinition(Name)]
[LongRunning]
public sealed class BrowserCollectionE : ICollectionFixture<SharedChromium>
{
    public const string Name = "Browsers E";
}
