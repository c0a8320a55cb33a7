/*
 * Checks the deferred read that StorageManager.Read returns, which starts incomplete with the
 * default as its data and gets its final text only once something drives it. One test lets the
 * storage world finish the operation. The other drives two reads from routines on a toy, one
 * through a nested yield and one through a completion callback.
 */
using System.Collections;

namespace PlayIsles.Game.Tests.Storage;

public sealed class ReadOperationTests
{
    private const string Shipped = "{\"items\":[{\"name\":\"Shell\",\"guid\":\"shipped\"}]}";

    /// <summary>
    /// A null writable writes nothing, so the read falls through to a later source, and
    /// Nowhere.json, found in none, keeps the default.
    /// </summary>
    [Theory]
    [InlineData("Beach.json", null, Shipped)]
    [InlineData("Beach.json", "{\"items\":[]}", "{\"items\":[]}")]
    [InlineData("SystemTabs.json", null, "{\"Beach\":{\"characters\":{}}}")]
    [InlineData("SystemTabs.json", "{\"Portal\":{}}", "{\"Portal\":{}}")]
    [InlineData("Nowhere.json", null, "default")]
    public void ReadsTheWritableRootThenTheResourcesThenTheShippedCopyThenTheDefault(string name, string? writable, string expected)
    {
        using StorageWorld storage = StorageWorld.Create();
        if (writable is not null)
        {
            StorageManager.Write(name, writable);
        }

        ReadOperation read = StorageManager.Read(name, "default");
        Assert.False(read.isComplete);
        Assert.Equal("default", read.data);

        Assert.Equal(expected, storage.Complete(read).data);
    }

    [Fact]
    public void A_caller_waits_for_the_read_inside_its_own_routine()
    {
        using StorageWorld storage = StorageWorld.Create();
        TestToy host = storage.World.CreateNode("Loader").AddComponent<TestToy>();
        var seen = new List<string?>();
        string? waited = null;

        host.StartRoutine(WaitFor(StorageManager.Read("Beach.json", "{}"), text => waited = text));
        ReadOperation chained = StorageManager.Read("Beach.json", "{}").OnComplete(seen.Add).Start(host);
        // WaitFor spends its first yield on null before it reaches the read, and both routines
        // must still be finished after two steps.
        storage.World.Step(2);

        Assert.Equal(Shipped, waited);
        Assert.Equal([Shipped], seen);
        Assert.True(chained.isComplete);
    }

    private static IEnumerator WaitFor(ReadOperation read, Action<string?> done)
    {
        yield return null;
        yield return read.Read();
        done(read.data);
    }
}
