using Core;
using Core.Systems;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Every room's shipped scene file read on a first visit, and what that visit wrote read and written back unchanged on the next.</summary>
[LongRunning]
public sealed class ShippedSceneFileTests
{
    [Fact]
    public void What_a_room_writes_of_its_shipped_scene_file_is_written_back_byte_for_byte_on_the_next_visit()
    {
        using var content = new ContentWorld();
        content.Start();
        var changed = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal);
        foreach (string scene in GameManager_2.GameSceneData!.gamesss.SelectMany(static island => island.sceneName).Select(static entry => entry.sceneName))
        {
            content.OpenFromItsTile(scene);
            string id = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).sceneId);
            string file = Path.Combine(content.World.PersistentDataPath, "Storage", id + ".json");
            PlayroomRunTests.LeavePlayroom(content);
            string first = File.ReadAllText(file);

            content.OpenFromItsTile(scene);
            PlayroomRunTests.LeavePlayroom(content);

            visited.Add(id + ".json");
            if (!string.Equals(first, File.ReadAllText(file), StringComparison.Ordinal))
            {
                changed.Add(scene);
            }
        }

        Assert.Empty(changed);
        IEnumerable<string> shipped = Directory.GetFiles(Path.Combine(ContentWorld.Folder, "Storage"), "*.json").Select(Path.GetFileName).OfType<string>();
        // The attic is a hidden scene, reached from a room rather than from a tile.
        Assert.Equal(["attic.json"], shipped.Except(visited));
    }
}
