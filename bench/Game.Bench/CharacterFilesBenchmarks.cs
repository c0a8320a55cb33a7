using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace PlayIsles.Game.Bench;

/// <summary>
/// Writing the three character files when a play scene is left: <see cref="SaveAll"/> with 200
/// character records (the shape a dressed kid holding a cup writes) filed over 30 scene tabs.
/// Goal: under 10 ms.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class CharacterFilesBenchmarks
{
    private const int Records = 200;
    private const int Tabs = 30;

    private World world = null!;
    private string storage = null!;
    private CharacterDatabase database = null!;

    [GlobalSetup]
    public void SetUp()
    {
        storage = Path.Combine(Path.GetTempPath(), "playisles-character-files-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { PersistentDataPath = storage });
        using (world.Enter())
        {
            database = new CharacterDatabase();
            for (int i = 0; i < Records; i++)
            {
                string guid = "guid-" + i.ToString(CultureInfo.InvariantCulture);
                database.characterStatesData[guid] = JsonHelper.Parse(
                    "{\"name\":\"Kids/Kid\",\"path\":\"Characters/Kid\",\"guid\":\"" + guid + "\",\"pos\":[1.5,-1,10],\"rot\":[0,0,0,1]," +
                    "\"parts\":{\"RightHand\":{\"child\":\"guid-CUP\"}},\"wearables\":{\"headWear\":{\"guid\":\"guid-HAT\"},\"eyeWear\":{\"guid\":\"none\"},\"bodyWear\":{\"guid\":\"guid-SHIRT\"}}}",
                    "bench");
                ISystemTab tab = ISystemTab.GetSystemTab("Scene" + (i % Tabs).ToString(CultureInfo.InvariantCulture));
                tab.characters[guid] = new JsonObject { ["pos"] = new JsonArray(1.5f, -1f, 10f), ["CharacterState"] = new JsonObject { ["state"] = "STAND" } };
            }

            database.allCustomCharacters.AddRange(CharacterDatabase.CustomSlots);
        }
    }

    [Benchmark]
    public void SaveAll()
    {
        using (world.Enter())
        {
            database.SaveAll();
        }
    }

    /// <summary>The same three texts made without writing them: what is left of <see cref="SaveAll"/> without the disk.</summary>
    [Benchmark]
    public int TextsOnly()
    {
        using (world.Enter())
        {
            return JsonHelper.ToCompactString(database.characterStatesData).Length + ISystemTab.ToText().Length;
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
