using System.Text;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

/// <summary>
/// The shipped data of these tests, written to a folder of its own: built-in sound resources
/// (short silent WAV files named after the sounds) and the bundle "Props" with a tappable lamp.
/// </summary>
internal sealed class PropsData : IDisposable
{
    public const string BundleName = "Props";
    public const string LampGuid = "7c1e5a9b3d2f4e6a8b0c1d2e3f4a5b6c";
    public const string LampPath = "Objects/Lamp.template.json";

    public static readonly string[] DefaultSounds = ["book impact", "light object drop impact", "heavy object impact sound"];

    private const string Catalogue = """
        {
          "type": "WorldAssetManager",
          "name": "Props",
          "fields": {
            "prefabHandler": {
              "type": "Template",
              "assetContainers": [ { "name": "Lamp", "guid": "7c1e5a9b3d2f4e6a8b0c1d2e3f4a5b6c", "path": "Objects/Lamp.template.json" } ]
            }
          }
        }
        """;

    private const string Lamp = """
        {
          "name": "Lamp",
          "components": [
            { "type": "BoxCollider", "fields": { "size": [1, 2] } },
            {
              "type": "IOSimpleTap",
              "fields": {
                "prefabGuid": "7c1e5a9b3d2f4e6a8b0c1d2e3f4a5b6c",
                "path": "Objects/Lamp.template.json",
                "isStatic": true,
                "States": [ { "node": "Off" }, { "node": "Dim" }, { "node": "Bright" } ],
                "taptapSounds": [ { "Key": "click" }, { "Key": "click" }, { "Key": "hum" } ]
              }
            }
          ],
          "children": [ { "name": "Off" }, { "name": "Dim" }, { "name": "Bright" } ]
        }
        """;

    public PropsData(params string[] sounds)
    {
        Folder = Path.Combine(Path.GetTempPath(), "playisles-props-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(resources);
        foreach (string sound in sounds)
        {
            File.WriteAllBytes(Path.Combine(resources, sound + ".wav"), SilentWave(0.5f));
        }

        string bundle = Path.Combine(Folder, BundleName);
        Directory.CreateDirectory(Path.Combine(bundle, "Objects"));
        File.WriteAllText(Path.Combine(bundle, BundleName + ".asset.json"), Catalogue);
        File.WriteAllText(Path.Combine(bundle, "Objects", "Lamp.template.json"), Lamp);
        SaveFolder = Path.Combine(Folder, "Saved");
    }

    /// <summary>Holds the resources and the bundle.</summary>
    public string Folder { get; }

    /// <summary>The persistent-data folder every world of this data shares, so a second world is a later visit.</summary>
    public string SaveFolder { get; }

    /// <summary>A world on this data: strict documents, the game's and these tests' types, the asset loader with "Props" open.</summary>
    public World CreateWorld()
    {
        World world = GameTestWorld.Create(content: Folder, persistent: SaveFolder);
        AssetLoader loader = world.Node("AssetLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = [BundleName];
        loader.Init();
        return world;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>8-bit mono PCM at 8 kHz: enough for the engine to read the clip's length.</summary>
    private static byte[] SilentWave(float seconds)
    {
        const int rate = 8000;
        int samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + samples);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(rate);
            writer.Write(rate);
            writer.Write((short)1);
            writer.Write((short)8);
            writer.Write("data"u8);
            writer.Write(samples);
            writer.Write(Enumerable.Repeat((byte)128, samples).ToArray());
        }

        return stream.ToArray();
    }
}
