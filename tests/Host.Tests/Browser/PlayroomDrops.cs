using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The six child's drops of a promise played one after another in one page, and the characters the palette puts in a room.</summary>
internal static class PlayroomDrops
{
    public const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    public const string GrownUpGuid = "b23f74cec4524eb638242bf15ec9f078";
    public const string RiderGuid = "89c8e3f7be99f319befd25269e0a5b91";
    public const string BabyGuid = "b4b1e0a7c3d94f21a6e85d0c7f3b2a91";
    public const string PonyGuid = "a9c4e2f0b7d14c3a8e5f6a7b8c9d0e11";
    public const string KittenGuid = "c1d2e3f4a5b64c7d8e9f0a1b2c3d4e51";

    /// <summary>
    /// Drops <paramref name="item"/> on <paramref name="target"/> the six ways a child does, each time
    /// picked up again from where the last drop left it; <paramref name="miss"/> says what is wrong after a
    /// drop (none when it went as promised). Every miss is told, not only the first.
    /// </summary>
    public static async Task AllSixAsync(RunningHost host, BrowserSession browser, string promise, Func<World, IObject> item, Func<World, SceneNode> target, Func<World, string?> miss)
    {
        var misses = new List<string>();
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, item, target, drop);
            if (await host.Frames.InvokeAsync(miss) is { } wrong)
            {
                misses.Add($"{drop}: {wrong}");
            }
        }

        Assert.True(misses.Count == 0, $"{promise}: {misses.Count} of 6 drops went wrong:\n{string.Join("\n", misses)}");
    }

    /// <summary>The palette object of that GUID the palette has put in the scene.</summary>
    public static T Placed<T>(string guid)
        where T : PaletteObject =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<T>().Single(p => p.PreferredGuid == guid);

    /// <summary>Puts a character into the room as the palette puts one it lets go.</summary>
    public static T BringIn<T>(string guid, Vector3 at)
        where T : PaletteObject
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        T placed = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).database.GetCharacterByGuid<T>(guid));
        placed.Node.SetParent(system.Node);
        placed.SetISystem(system);
        placed.Node.SetActive(true);
        placed.PlaceInsideScene(new JsonObject { ["pos"] = JsonHelper.ToJson(at) });
        system.gameplay.paletteObjects.Add(placed);
        ISystemTab.AddObjectTo(placed, system.gameplay.Tab);
        return placed;
    }

    public static IObject Named(World world, string name) => world.FindAll<IObject>().First(o => o.Name == name);

    /// <summary>Where a holder is, for a message.</summary>
    public static string HolderOf(IObject item) => item.parent != null ? $"on {item.parent.Name}" : $"loose at {item.Position}";
}
