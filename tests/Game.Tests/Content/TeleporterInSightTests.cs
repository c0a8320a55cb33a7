using System.Text.Json.Nodes;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Every scene the map reaches, as it opens: a child drops characters on the teleporter, so the view
/// reaches all of it wherever the camera can go, and nothing the scene draws nearer the camera covers it;
/// and no picture of the scene sticks past the scene's ends, where the scrolling stops and cuts it off.
/// </summary>
[LongRunning]
public sealed class TeleporterInSightTests
{
    // Pictures that only touch, outline against outline, are not covering anything.
    private const float Touching = 0.15f;

    // Rounding at an end that a picture meets exactly.
    private const float EndSlack = 0.005f;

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
    public void The_view_reaches_the_whole_teleporter_and_nothing_drawn_in_front_of_it_covers_it(string scene)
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

        // A camera that never moves stays where the scene opened it; one that scrolls goes from limit to limit.
        IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
        Camera camera = Expect.NotNull(Camera.GetMain(content.World));
        float halfWidth = camera.OrthographicSize * camera.Aspect;
        (float left, float right) = scroller is IONoScrollingObject
            ? (camera.Node.Position.X, camera.Node.Position.X)
            : (scroller.LeftLimit, scroller.RightLimit);
        Assert.All(arch, a => Assert.True(
            a.Min.X >= left - halfWidth && a.Max.X <= right + halfWidth,
            $"In '{scene}' the view ({left - halfWidth:0.00} to {right + halfWidth:0.00}) cuts off the teleporter ({a.Min.X:0.00} to {a.Max.X:0.00})."));

        List<string> covering = drawn
            .Where(r => r.Node.Position.Z < teleporter.Node.Position.Z && !r.Node.IsChildOf(teleporter.Node) && arch.Any(a => Overlap(a, r.Bounds)))
            .Select(static r => r.Node.Name)
            .ToList();
        Assert.True(covering.Count == 0, $"In '{scene}' the teleporter is partly hidden behind: {string.Join(", ", covering)}.");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_picture_of_the_scene_sticks_past_the_ends_the_view_scrolls_to(string scene)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);

        // The scene's box gives the scrolling its limits. A backdrop reaches past both ends to fill a wide
        // view; an object that starts inside and runs past one end is cut off where the scrolling stops.
        // Characters, in the palette or brought in, come and go and are left out.
        IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
        if (scroller is IONoScrollingObject)
        {
            return;
        }

        float left = scroller.Left - EndSlack;
        float right = scroller.Right + EndSlack;
        Scene opened = content.World.Scenes.ActiveScene;
        List<string> past = content.World.FindAll<SpriteRenderer>()
            .Where(r => r.Sprite != null && r.Node.Scene == opened && r.GetComponentInParent<Canvas>() == null && r.GetComponentInParent<PaletteObject>() == null)
            .Where(r => (r.Bounds.Min.X < left) != (r.Bounds.Max.X > right))
            .Select(static r => $"{r.Node.Name} ({r.Bounds.Min.X:0.00} to {r.Bounds.Max.X:0.00})")
            .ToList();
        Assert.True(past.Count == 0, $"In '{scene}' the scene ends at {scroller.Left:0.00} and {scroller.Right:0.00}, but these stick past: {string.Join(", ", past)}.");
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Touching
        && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Touching;
}
