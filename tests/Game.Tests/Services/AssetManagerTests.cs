/*
 * Checks how asset bundles are downloaded, kept on disk and opened. A local HTTP server serves
 * small zip files and records each request, while a temporary folder acts as the world's
 * persistent storage. Tests drive the manager's download routine to its end through Run, then
 * compare the requests, the kept files and the loaded asset. A file put in the storage folder
 * beforehand stands for a bundle kept by an earlier run.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Services;

public sealed class AssetManagerTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    private readonly TestFolder data = new("bundles");
    /// <summary>
    /// Paths in the order the server received them. The route handlers fill it while the test reads
    /// it, so it is a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();

    public AssetManagerTests()
    {
        // Each zip holds the same entry name with its own text, so the text read back tells which
        // bundle is loaded.
        foreach (string name in new[] { "a.zip", "b.zip" })
        {
            server.Route("/bundles/" + name, context =>
            {
                requests.Enqueue(Expect.NotNull(context.Request.Url).AbsolutePath);
                return LocalHttpServer.Respond(context, 200, Zip("from " + name));
            });
        }

        server.Route("/bundles/gone.zip", context =>
        {
            requests.Enqueue(Expect.NotNull(context.Request.Url).AbsolutePath);
            return LocalHttpServer.Respond(context, 404, Encoding.UTF8.GetBytes("not here"));
        });
    }

    /// <summary>
    /// Where the manager keeps its bundles under the persistent path; the tests read and plant
    /// files here, so it must match the manager's own folder.
    /// </summary>
    private string Folder => Path.Combine(data.Path, "DownloadedAssetBundles");

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Each_bundle_is_fetched_from_the_base_address_by_its_name_kept_and_loaded()
    {
        using World world = World();
        AssetManager manager = PluginManager.GetAssetManager(server.Url("/bundles/"));
        var progress = new List<int>();
        manager.downloadProgress += progress.Add;

        Run(world, manager.DownloadOrLoadAssetBundle("a.zip"));
        Assert.Equal("from a.zip", Assert.IsType<TextAsset>(manager.LoadAsset("notes.txt")).Text);
        Run(world, manager.DownloadOrLoadAssetBundle("b.zip"));

        Assert.Equal(["/bundles/a.zip", "/bundles/b.zip"], requests);
        // The same asset name now gives the text of b.zip, so the bundle loaded last is the one
        // that answers.
        Assert.Equal("from b.zip", Assert.IsType<TextAsset>(manager.LoadAsset("notes.txt")).Text);
        Assert.True(File.Exists(Path.Combine(Folder, "a.zip")) && File.Exists(Path.Combine(Folder, "b.zip")));
        Assert.Equal(100, progress[^1]);
        Assert.Contains("notes.txt", Expect.NotNull(manager.GetAssetNames()));
    }

    [Fact]
    public void A_kept_bundle_is_opened_without_a_download_and_one_that_does_not_open_is_deleted_and_fetched_again()
    {
        // The files must be in place before the routine runs. One is a valid zip whose text
        // differs from the server's, the other is plain text that cannot open as a zip.
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, "a.zip"), Zip("kept"));
        File.WriteAllText(Path.Combine(Folder, "b.zip"), "not a zip");
        using World world = World();
        world.ExpectErrors("could not be opened");
        AssetManager manager = new(server.Url("/bundles/"));

        Run(world, manager.DownloadOrLoadAssetBundle("a.zip"));
        Assert.Equal("kept", Assert.IsType<TextAsset>(manager.LoadAsset("notes.txt")).Text);
        // The text "kept" and the empty request list together prove that the file on disk was
        // used, as the server would have given "from a.zip".
        Assert.Empty(requests);

        Run(world, manager.DownloadOrLoadAssetBundle("b.zip"));
        Assert.Equal(["/bundles/b.zip"], requests);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("is deleted", StringComparison.Ordinal));
        Assert.Equal("from b.zip", Assert.IsType<TextAsset>(manager.LoadAsset("notes.txt")).Text);
    }

    [Fact]
    public void An_error_response_is_never_kept()
    {
        using World world = World();
        AssetManager manager = new(server.Url("/bundles/"));

        Run(world, manager.DownloadOrLoadAssetBundle("gone.zip"));

        Assert.False(File.Exists(Path.Combine(Folder, "gone.zip")));
        // The 404 body must neither reach the disk nor become the current bundle, so loading an
        // asset gives null.
        Assert.Null(manager.assetBundle);
        Assert.Null(manager.LoadAsset("notes.txt"));
    }

    /// <summary>
    /// Covers the empty name, the two dot names and names with either kind of separator, which
    /// could point outside the bundle folder or into a subfolder of it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../a.zip")]
    [InlineData("sub/a.zip")]
    [InlineData("sub\\a.zip")]
    public void A_bundle_name_that_is_not_one_plain_file_name_is_refused_without_a_request(string name)
    {
        using World world = World();
        AssetManager manager = new(server.Url("/bundles/"));

        Run(world, manager.DownloadOrLoadAssetBundle(name));

        Assert.Empty(requests);
        Assert.Equal(0, world.Web.PendingCount);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("no bundle file name", StringComparison.Ordinal));
    }

    private World World() => GameTestWorld.Create(persistent: data.Path);

    /// <summary>
    /// Runs a routine on a throwaway node and steps the world until it has ended, so the assertions
    /// after it see the finished state.
    /// </summary>
    private static void Run(World world, IEnumerator routine)
    {
        bool done = false;
        world.CreateNode("Runner").AddComponent<RoutineHost>().StartRoutine(Finish(routine, () => done = true));
        world.StepUntil(() => done, "the bundle routine to end");
    }

    /// <summary>
    /// Yields the whole inner routine first, so done is called only once that has ended.
    /// </summary>
    private static IEnumerator Finish(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    private static byte[] Zip(string text)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before the
        // bytes are taken. The stream is left open for that reading.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            using Stream entry = zip.CreateEntry("notes.txt").Open();
            entry.Write(Encoding.UTF8.GetBytes(text));
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Adds nothing of its own; it is there because a routine is started on a component.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }
}
