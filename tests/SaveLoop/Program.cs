using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Json;
using PlayIsles.SaveLoop;

// Saves the game's files over and over until it is killed: the scene file of a room of balls (through
// the scene's own save), the preferences, a user-made asset and the three character files, each
// holding the version being saved (the custom set holds the same slots every time).
// Usage: SaveLoop <data folder> <content folder> <first version>. Prints "ready", then each version
// once all six files of it are written.
if (args.Length != 3 || !long.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long version))
{
    Console.Error.WriteLine("usage: SaveLoop <data folder> <content folder> <first version>");
    return 2;
}

using World world = SavedRoom.CreateWorld(args[0], args[1]);
InteractiveSystem system = SavedRoom.Create(world);
List<IObject> balls = SavedRoom.AddBalls(world, system);
var characters = new CharacterDatabase();
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (; ; version++)
{
    for (int i = 0; i < balls.Count; i++)
    {
        balls[i].Node.Position = SavedRoom.Place(version, i);
    }

    system.SaveAll();
    world.Preferences.SetString(SavedRoom.VersionKey, version.ToString(CultureInfo.InvariantCulture));
    world.Preferences.Save();
    StorageManager.Write(SavedRoom.AssetName, JsonHelper.ToCompactString(new JsonObject
    {
        ["PrefabGuid"] = SavedRoom.BallGuid,
        [SavedRoom.VersionKey] = version.ToString(CultureInfo.InvariantCulture),
        ["padding"] = new string('x', 4096),
    }));
    SavedRoom.FileCharacter(characters, version);
    characters.SaveAll();
    Console.Out.WriteLine(version.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
