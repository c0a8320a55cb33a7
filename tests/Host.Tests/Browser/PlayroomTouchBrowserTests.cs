using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The playroom's window sill over a sleeper, a baby on the sleeper's bed and a kitten in a grown-up's
/// hand played by a child's finger in the page: each promise let go the six ways a child lets go over its target.
/// </summary>
[Collection(BrowserCollectionH.Name)]
public sealed class PlayroomTouchBrowserTests(SharedChromium chromium)
{
    // Wide enough to show the whole room, the bed and the teleporter at its right end included.
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_glasses_go_onto_the_window_sill_above_a_sleeper_and_are_taken_from_it_again_and_a_baby_let_go_on_the_sleeper_s_bed_stands_in_sight()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await host.Frames.InvokeAsync(world =>
        {
            CharacterBehaviour kid = PlayroomDrops.BringIn<CharacterBehaviour>(PlayroomDrops.KidGuid, new Vector3(-2f, -3.2f, 15f));
            kid.SimulateInteractionWith(world.FindAll<IEBed>().Single());
            return PlayroomDrops.BringIn<BabyCharacterBehaviour>(PlayroomDrops.BabyGuid, new Vector3(4f, -3.5f, 10f));
        });
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Kid(world).CurrentStateName == CharacterState.SLEEP), "the kid to fall asleep in the bed");

        // The sill's left end stands right above the basket on the table, which takes what is let go
        // just above it: the glasses let go there low go into the basket, the nearer of the two.
        await PlayroomDrops.AllSixAsync(host, browser, "the glasses put on the window sill over the sleeper", Glasses, WindowSill, world =>
            Glasses(world).parent is IEGroundSurface { Name: "Window Sill" } or IOBasket { Name: "Basket" } && Kid(world) is { parent: IEBed, CurrentStateName: CharacterState.SLEEP }
                ? null
                : $"the glasses {PlayroomDrops.HolderOf(Glasses(world))}, the kid {PlayroomDrops.HolderOf(Kid(world))}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-glasses-on-sill.png");

        // A baby let go on the bed where the kid sleeps is not hung from the sleeper's hand: it stands upright in sight.
        await PlayroomDrops.AllSixAsync(host, browser, "a baby let go over the bed the kid sleeps in", Baby, Bed, world =>
        {
            BabyCharacterBehaviour baby = Baby(world);
            IEBed bed = world.FindAll<IEBed>().Single();
            return baby.parent is not CharacterHand && baby.Node.Rotation == Quaternion.Identity && baby.Position.Z < bed.Node.Position.Z && bed.currentCharacter == Kid(world)
                ? null
                : $"the baby {PlayroomDrops.HolderOf(baby)} at z {baby.Position.Z}, the bed holds {(bed.currentCharacter != null ? bed.currentCharacter.Name : "nobody")}";
        });
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-baby-on-occupied-bed.png");
    }

    [BrowserFact]
    public async Task A_kitten_goes_into_a_grown_up_s_hand_is_there_after_a_visit_and_stays_in_the_room_when_the_grown_up_is_put_away()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await PaletteTouches.ShowAsync(host, browser);
        string grownUp = await PaletteTouches.FirstGrownUpAsync(host);
        await PaletteTouches.PullAsync(host, browser, grownUp, static _ => new Vector2(-2f, -3.6f));
        await host.Frames.InvokeAsync(_ => PlayroomDrops.BringIn<PetBehaviour>(PlayroomDrops.KittenGuid, new Vector3(2f, -3.5f, 10f)));
        await SceneTouches.FramesAsync(host, 30);

        CharacterBehaviour GrownUp(World world) => PlayroomDrops.Placed<CharacterBehaviour>(grownUp);
        await PlayroomDrops.AllSixAsync(
            host,
            browser,
            "a kitten let go over a grown-up's hand",
            Kitten,
            world => Expect.NotNull(GrownUp(world).Node.FindChild(CharacterHand.LeftFistPath)),
            world => Kitten(world).parent is CharacterHand hand && hand.Holder == GrownUp(world) ? null : PlayroomDrops.HolderOf(Kitten(world)));
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-kitten-in-grown-up-hand.png");

        await SceneTouches.LeaveAndComeBackAsync(host, browser, "Playroom");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Kitten(world).parent is CharacterHand hand && hand.Holder == GrownUp(world)), "the kitten to be in the grown-up's hand again");

        // The grown-up put back on the strip leaves the kitten in the room, where it is found on the next visit.
        await PaletteTouches.ShowAsync(host, browser);
        await SceneTouches.DropLikeChildAsync(host, browser, GrownUp, static _ => PaletteTouches.Pages().batches[PaletteTouches.Pages().batchIndex].Node, new ChildDrop(0.5f, 0f), settle: false);
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => PaletteTouches.Placed(grownUp) == null), "the grown-up to be put away");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Kitten(world) is { IsSelected: false, moveCoroutine: null }), "the kitten to come to rest");
        (bool loose, Vector3 left) = await host.Frames.InvokeAsync(world => (Kitten(world) is { parent: null } kitten && kitten.Node.ActiveInHierarchy, Kitten(world).Position));
        Assert.True(loose, "The kitten went into the palette in the grown-up's hand.");
        await SceneTouches.LeaveAndComeBackAsync(host, browser, "Playroom");
        Vector3 again = await Eventually.Until(() => host.Frames.InvokeAsync(world => Kitten(world) is { parent: null, moveCoroutine: null } kitten ? kitten.Position : Vector3.NaN), at => !float.IsNaN(at.X), "the kitten to stand in the room again");
        Assert.Equal(left.X, again.X, 0.05f);
        Assert.Equal(left.Y, again.Y, 0.05f);
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-kitten-left-in-room.png");
    }

    private static SceneNode Bed(World world) => world.FindAll<IEBed>().Single().Node;

    private static SceneNode WindowSill(World world) => world.FindAll<IEGroundSurface>().Single(static s => s.Name == "Window Sill").Node;

    private static IObject Glasses(World world) => PlayroomDrops.Named(world, "Glasses");

    private static CharacterBehaviour Kid(World world) => PlayroomDrops.Placed<CharacterBehaviour>(PlayroomDrops.KidGuid);

    private static BabyCharacterBehaviour Baby(World world) => PlayroomDrops.Placed<BabyCharacterBehaviour>(PlayroomDrops.BabyGuid);

    private static PetBehaviour Kitten(World world) => PlayroomDrops.Placed<PetBehaviour>(PlayroomDrops.KittenGuid);
}
