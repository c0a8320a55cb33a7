using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The playroom played by a finger in the page: a cup into the open bin, the kid onto the chair the teddy
/// sits on, a kitten kept in the kid's hand over a visit elsewhere, a baby let go on the bed the kid
/// sleeps in, and the baby through the teleporter.
/// </summary>
[Collection(BrowserCollectionH.Name)]
public sealed class PlayroomTouchBrowserTests(SharedChromium chromium)
{
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const string BabyGuid = "b4b1e0a7c3d94f21a6e85d0c7f3b2a91";
    private const string KittenGuid = "c1d2e3f4a5b64c7d8e9f0a1b2c3d4e51";
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_bin_the_chair_the_kitten_in_hand_and_the_teleporter_play_by_touch()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Named(world, "Teddy Bear").parent is IOChair), "the room to be laid out");

        // A cup let go just above the open bin goes in.
        (float binX, float rim) = await host.Frames.InvokeAsync(world => world.FindAll<IODustbin>().Single() is var bin ? (bin.Position.X, bin.Node.TransformPoint(bin.baseLine).Y) : default);
        await SceneTouches.ViewAsync(host, binX + 4f);
        await SceneTouches.CarryAsync(host, browser, ShelfCup, new Vector2(binX, rim + 0.3f), settle: false);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => ShelfCup(world) is IOSimple { IsParked: true }), "the cup to go into the bin");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-cup-in-bin.png");

        // The kid let go with its body over the chair sits; the teddy is put down in front.
        await host.Frames.InvokeAsync(_ => PortalBrowserTests.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-1.5f, -2.4f, 17.5f)));
        Vector2 seat = await host.Frames.InvokeAsync(world => world.FindAll<IOChair>().Single() is var chair ? new Vector2(chair.Position.X, chair.Node.TransformPoint(chair.restPoint).Y) : default);
        await SceneTouches.ViewAsync(host, seat.X);
        await SceneTouches.CarryAsync(host, browser, Kid, seat - new Vector2(0f, await HalfHeight(host, Kid)));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Kid(world) is { CurrentStateName: CharacterState.SIT, parent: IOChair }), "the kid to sit on the chair");
        Assert.Null(await host.Frames.InvokeAsync(world => Named(world, "Teddy Bear").parent));
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-kid-on-chair.png");

        // A kitten in the kid's hand is there again after leaving the room and coming back.
        await host.Frames.InvokeAsync(world =>
        {
            CharacterBehaviour kid = Kid(world);
            PetBehaviour kitten = PortalBrowserTests.BringIn<PetBehaviour>(KittenGuid, kid.Position + new Vector3(2f, 0f, 0f));
            return kid.parts.OfType<CharacterHand>().First(static h => h.isLeftHand).OnHandleInteractee(kitten);
        });
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await host.WaitForSceneAsync("SceneSelection");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == "Playroom").Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "Playroom",
            "the playroom's tile to open it");
        await SceneTouches.WaitForScene(host, browser, "Playroom");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Placed<PetBehaviour>(world).FirstOrDefault() is { parent: CharacterHand { isLeftHand: true } }), "the kitten to be in the kid's left hand again");
        await SceneTouches.ViewAsync(host, seat.X);
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-kitten-in-hand-again.png");

        // A baby let go on the bed where the kid sleeps is not hung from the sleeper's hand: it lies upright in sight.
        (Vector2 onBed, float bedX) = await host.Frames.InvokeAsync(world =>
        {
            IEBed bed = world.FindAll<IEBed>().Single();
            Kid(world).SimulateInteractionWith(bed);
            PortalBrowserTests.BringIn<BabyCharacterBehaviour>(BabyGuid, new Vector3(bed.Node.Position.X - 2.5f, -3f, 10f));
            return (new Vector2(bed.Node.Position.X, bed.Top - 0.3f), bed.Node.Position.X);
        });
        await SceneTouches.ViewAsync(host, bedX);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Kid(world).CurrentStateName == CharacterState.SLEEP), "the kid to fall asleep in the bed");
        await SceneTouches.CarryAsync(host, browser, Baby, onBed);
        (bool inAHand, bool upright, bool shown, bool kidInBed) = await host.Frames.InvokeAsync(world =>
        {
            BabyCharacterBehaviour baby = Baby(world);
            IEBed bed = world.FindAll<IEBed>().Single();
            return (baby.parent is CharacterHand, baby.Node.Rotation == Quaternion.Identity, baby.Node.ActiveInHierarchy && baby.Position.Z < bed.Node.Position.Z, bed.currentCharacter == Kid(world));
        });
        Assert.False(inAHand, "The baby hangs from the sleeper's hand.");
        Assert.True(upright && shown && kidInBed, $"upright {upright}, in front of the bed {shown}, the kid still in bed {kidInBed}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-baby-on-occupied-bed.png");

        // The baby let go over the teleporter travels to another island.
        await host.Frames.InvokeAsync(_ => Expect.NotNull(GameManager_2.GameSceneData).lastVisitIsland = nameof(IslandNames.PimburyTown));
        Vector2 arch = await host.Frames.InvokeAsync(world => world.FindAll<TelePorter>().Single() is var t ? new Vector2(t.Position.X, t.Bottom + 0.3f) : default);
        await SceneTouches.ViewAsync(host, arch.X);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<TelePorter>().Single() is { portalCall: false, openParticleEffect.Node.ActiveSelf: true }), "the teleporter to open");
        await SceneTouches.CarryAsync(host, browser, Baby, arch, settle: false);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name != "Playroom" && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading), "the baby to be sent to another island");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Placed<BabyCharacterBehaviour>(world).SingleOrDefault() is { } baby && baby.Node.ActiveSelf && baby.LocalScale.X >= 1f), "the baby to come out of the portal");
        await BrowserArtifacts.ShootAsync(host, browser, "baby-arrived.png");
    }

    private static IObject Named(World world, string name) => world.FindAll<IObject>().First(o => o.Name == name);

    /// <summary>The cup on the wall shelf (the other stands in the basket on the table).</summary>
    private static IObject ShelfCup(World world) => Expect.NotNull(world.FindAll<IObject>().Where(static o => o.Name == "Cup").MinBy(static o => o.StartPosition.X));

    private static CharacterBehaviour Kid(World world) => Placed<CharacterBehaviour>(world).Single(static c => c.PreferredGuid == KidGuid);

    private static BabyCharacterBehaviour Baby(World world) => Placed<BabyCharacterBehaviour>(world).Single();

    private static IEnumerable<T> Placed<T>(World world)
        where T : PaletteObject =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<T>();

    private static Task<float> HalfHeight(RunningHost host, Func<World, IObject> item) =>
        host.Frames.InvokeAsync(world => item(world) is var held ? held.Position.Y - held.Bottom : 0f);
}
