using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Storage;

/// <summary>
/// A world for storage tests: its own empty persistent-data folder, the fixture folder as the
/// read-only data (bundles and the shipped "Storage/" copy) and the fixture resources.
/// </summary>
internal sealed class StorageWorld : IDisposable
{
    public const string DollGuid = "3f2b8c1e-6d4a-4f8e-9b1a-2c7d5e0f1a01";
    public const string BallGuid = "3f2b8c1e-6d4a-4f8e-9b1a-2c7d5e0f1a02";
    public const string MergesGuid = "3f2b8c1e-6d4a-4f8e-9b1a-2c7d5e0f1a03";
    public const string TrunkGuid = "3f2b8c1e-6d4a-4f8e-9b1a-2c7d5e0f1a04";

    private readonly bool ownsFolder;

    private StorageWorld(string persistentPath, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        PersistentPath = persistentPath;
        World = GameTestWorld.Create(GameTestWorld.Options with { ResourcesPath = Fixture("Resources") }, Fixture("Data"), persistentPath);
    }

    public World World { get; }

    /// <summary>The persistent-data folder; the writable storage root is its "Storage/" folder.</summary>
    public string PersistentPath { get; }

    public static string Fixtures { get; } = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures");

    public static string Fixture(string relative) => Path.Combine(Fixtures, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>A world with a fresh persistent-data folder, deleted when the world is disposed.</summary>
    public static StorageWorld Create() =>
        new(Path.Combine(Path.GetTempPath(), "playisles-storage-" + Guid.NewGuid().ToString("N")), ownsFolder: true);

    /// <summary>A second world on the same persistent-data folder (a later run of the app).</summary>
    public StorageWorld Relaunch() => new(PersistentPath, ownsFolder: false);

    /// <summary>The full path a storage name has in the writable root.</summary>
    public string Writable(string name) => Path.Combine(PersistentPath, "Storage", name.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The files a storage name was set aside as, because it could not be read.</summary>
    public string[] SetAside(string name)
    {
        string path = Writable(name);
        string folder = Expect.NotNull(Path.GetDirectoryName(path));
        return Directory.Exists(folder) ? Directory.GetFiles(folder, Path.GetFileName(path) + ".*.unreadable") : [];
    }

    /// <summary>What became of a file's content: the file itself when it is still there, else the one copy set aside.</summary>
    public string KeptContent(string name) =>
        File.Exists(Writable(name)) ? File.ReadAllText(Writable(name)) : File.ReadAllText(Assert.Single(SetAside(name)));

    public AssetLoader Loader(params string[] bundles)
    {
        AssetLoader loader = World.CreateNode("SceneLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = bundles;
        loader.Init();
        return loader;
    }

    public CustomAssetManager Store() => World.CreateNode("CustomAssets").AddComponent<CustomAssetManager>();

    /// <summary>Runs a read on a component's frame loop for one frame; the read must be complete by then.</summary>
    public ReadOperation Complete(ReadOperation read)
    {
        TestToy host = World.CreateNode("Reader").AddComponent<TestToy>();
        read.Start(host);
        World.Step();
        Assert.True(read.isComplete);
        return read;
    }

    public int LogLines(string fragment) => World.Log.Lines.Count(line => line.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder && Directory.Exists(PersistentPath))
        {
            Directory.Delete(PersistentPath, recursive: true);
        }
    }
}
