using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Core.Systems.Palette;
using PlayIsles.Engine;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Reading the character files at a scene's start from files far larger than play makes:
/// <see cref="Load"/> with <see cref="File"/> "states", a "CharacterPalette.json" of 60,000 character
/// records (about 20 MB), or "favourites", a "FavouritesTab.json" of 500,000 names (about 14 MB),
/// half of them repeated and none with a file. Goal: each linear in its size, the favourites well
/// under a second.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CharacterFilesReadBenchmarks
{
    private const int Records = 60_000;
    private const int Names = 500_000;

    [Params("states", "favourites")]
    public string File { get; set; } = "states";

    private World world = null!;
    private string storage = null!;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-character-read-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(storage, "Storage"));
        world = new World(new WorldOptions { PersistentDataPath = storage });
        if (File == "states")
        {
            var states = new StringBuilder("{");
            for (int i = 0; i < Records; i++)
            {
                string guid = "guid-" + i.ToString(CultureInfo.InvariantCulture);
                states.Append(i > 0 ? "," : string.Empty).Append('"').Append(guid).Append("\":")
                    .Append("{\"name\":\"Kids/Kid\",\"path\":\"Characters/Kid\",\"guid\":\"").Append(guid).Append("\",\"pos\":[1.5,-1,10],\"rot\":[0,0,0,1],")
                    .Append("\"parts\":{\"RightHand\":{\"child\":\"guid-CUP\"},\"LeftHand\":{},\"Mouth\":{}},")
                    .Append("\"wearables\":{\"headWear\":{\"guid\":\"guid-HAT\"},\"eyeWear\":{\"guid\":\"none\"},\"bodyWear\":{\"guid\":\"guid-SHIRT\"}},\"extra\":\"")
                    .Append('x', 120).Append("\"}");
            }

            System.IO.File.WriteAllText(Path.Combine(storage, "Storage", CharacterDatabase.CHARACTER_DATA_FILE), states.Append('}').ToString());
            return;
        }

        var favourites = new StringBuilder("[");
        for (int i = 0; i < Names; i++)
        {
            favourites.Append(i > 0 ? "," : string.Empty).Append("\"CharacterBehaviour/user-").Append((i % (Names / 2)).ToString("D6", CultureInfo.InvariantCulture)).Append('"');
        }

        System.IO.File.WriteAllText(Path.Combine(storage, "Storage", CharacterDatabase.CUSTOM_CHARACTERS_TAB_FILE), favourites.Append(']').ToString());
    }

    [Benchmark]
    public int Load()
    {
        using (world.Enter())
        {
            var database = new CharacterDatabase();
            PaletteBenchmarks.Run(database.Load(null));
            return database.characterStatesData.Count + database.allCustomCharacters.Count;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        if (Directory.Exists(storage))
        {
            Directory.Delete(storage, recursive: true);
        }
    }
}
