using System.Text.Json.Nodes;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Every scene the map reaches, as it opens: a child drops characters on the teleporter, so nothing the
/// scene draws nearer the camera may cover the teleporter's picture.
/// </summary>
public sealed class TeleporterInSightTests
{
    // Pictures that only touch, outline against outline, are not covering anything.
    private const float Touching = 0.15f;

    public static TheoryData<string> Scenes()
    {
        JsonObject registry = Expect.NotNull(JsonHelper.ParseFile(Path.Combine(ContentWorld.Folder, "Resources", "GameSceneData.asset.json"))["fields"]).AsObject();
        var scenes = new TheoryData<string>();
        foreach (JsonNode? entry in Expect.NotNull(registry["gameScenesData"]).AsArray())
        {
            scenes.Add(Expect.NotNull(JsonHelper.ReadString(Expect.NotNull(entry)["sceneName"])));
        }

        return scenes;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_drawn_in_front_of_the_teleporter_covers_it(string scene)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);

        List<SpriteRenderer> drawn = content.World.FindAll<SpriteRenderer>()
            .Where(static r => r.Sprite != null && r.Enabled && r.Node.ActiveInHierarchy)
            .ToList();
        TelePorter teleporter = Assert.Single(content.World.FindAll<TelePorter>());
        List<Bounds> arch = drawn.Where(r => r.Node == teleporter.Node || r.Node.IsChildOf(teleporter.Node)).Select(static r => r.Bounds).ToList();
        Assert.NotEmpty(arch);

        List<string> covering = drawn
            .Where(r => r.Node.Position.Z < teleporter.Node.Position.Z && !r.Node.IsChildOf(teleporter.Node) && arch.Any(a => Overlap(a, r.Bounds)))
            .Select(static r => r.Node.Name)
            .ToList();
        Assert.True(covering.Count == 0, $"In '{scene}' the teleporter is partly hidden behind: {string.Join(", ", covering)}.");
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Touching
        && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Touching;
}
