/*
 * Drops the playroom's baby and kid on the bed and the chair by touch, then checks who holds them
 * and which state they are in. The test is one sequence in one room, so each stage starts from
 * where the last one left the characters, the teddy and the chair. PlayroomDrops.AllSixAsync plays
 * the drops and takes a check that returns null for a good drop, or a text telling what was found
 * instead. The small lookups at the end find the bed, chair, kid and baby afresh on each call.
 */
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The playroom's baby, bed and chair played by a child's finger: each promise let go the six ways a child lets go over its target.</summary>
[Collection(BrowserCollectionE.Name)]
public sealed class PlayroomBabyBrowserTests(SharedChromium chromium)
{
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task A_baby_goes_to_bed_and_onto_the_empty_chair_and_the_chair_the_teddy_sits_on_refuses_the_kid_every_time()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        // The refusal stage further down rests on this: the chair is occupied only once the
        // teddy's parent is an IOChair.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => PlayroomDrops.Named(world, "Teddy Bear").parent is IOChair), "the room to be laid out");
        await host.Frames.InvokeAsync(_ => PlayroomDrops.BringIn<BabyCharacterBehaviour>(PlayroomDrops.BabyGuid, new Vector3(4f, -3.5f, 10f)));
        await SceneTouches.FramesAsync(host, 30);

        // Being held by the bed is not enough; the state must be SLEEP too. From the second drop
        // on, a baby that went to bed is picked up out of it again.
        await PlayroomDrops.AllSixAsync(host, browser, "a baby put to bed", Baby, Bed, world =>
            Baby(world) is { parent: IEBed, CurrentStateName: CharacterState.SLEEP } ? null : $"{PlayroomDrops.HolderOf(Baby(world))}, {Baby(world).CurrentStateName}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-baby-in-bed.png");

        // The teddy holds the chair: the kid let go over it is refused and stands at its foot, in sight.
        await host.Frames.InvokeAsync(_ => PlayroomDrops.BringIn<CharacterBehaviour>(PlayroomDrops.KidGuid, new Vector3(-2f, -3.2f, 15f)));
        await SceneTouches.FramesAsync(host, 30);
        await PlayroomDrops.AllSixAsync(host, browser, "the kid let go over the chair the teddy sits on", Kid, Chair, world =>
        {
            CharacterBehaviour kid = Kid(world);
            IOChair chair = world.FindAll<IOChair>().Single();
            // Four things make a refusal: no holder, standing, a z below the chair's, and the
            // teddy still the chair's child. The text reports all four, so a failure shows which
            // one broke.
            return kid.parent == null && kid.CurrentStateName == CharacterState.STAND && kid.Position.Z < chair.Position.Z && chair.child is { Name: "Teddy Bear" }
                ? null
                : $"{PlayroomDrops.HolderOf(kid)} at z {kid.Position.Z} ({kid.CurrentStateName}), the chair holds {(chair.child != null ? chair.child.Name : "nothing")}";
        });
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-chair-refuses-kid.png");

        // Lifted off, the teddy leaves the chair empty: the kid, and then the baby, sit on it every time.
        await SceneTouches.CarryAsync(host, browser, Kid, new Vector2(-2f, -4.2f));
        await SceneTouches.CarryAsync(host, browser, world => PlayroomDrops.Named(world, "Teddy Bear"), new Vector2(-3.5f, -4.4f));
        await PlayroomDrops.AllSixAsync(host, browser, "the kid let go over the empty chair", Kid, Chair, world =>
            Kid(world) is { parent: IOChair, CurrentStateName: CharacterState.SIT } ? null : $"{PlayroomDrops.HolderOf(Kid(world))}, {Kid(world).CurrentStateName}");
        // The last stage leaves the kid seated, and an occupied chair refuses, as the teddy's
        // stage showed, so the kid is carried off before the baby's turn.
        await SceneTouches.CarryAsync(host, browser, Kid, new Vector2(-1f, -4.2f));
        await PlayroomDrops.AllSixAsync(host, browser, "a baby seated on the chair", Baby, Chair, world =>
            Baby(world) is { parent: IOChair, CurrentStateName: CharacterState.SIT } ? null : $"{PlayroomDrops.HolderOf(Baby(world))} at z {Baby(world).Position.Z}, {Baby(world).CurrentStateName}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-baby-on-chair.png");
    }

    /// <summary>
    /// Single throws on none or several, so a second bed in the room would fail here rather than be
    /// picked by chance.
    /// </summary>
    private static SceneNode Bed(World world) => world.FindAll<IEBed>().Single().Node;

    private static SceneNode Chair(World world) => world.FindAll<IOChair>().Single().Node;

    /// <summary>
    /// Takes a World to fit the Func&lt;World, IObject&gt; the drop helpers ask for; the kid is
    /// found by GUID among the placed palette objects, so BringIn must have run first.
    /// </summary>
    private static CharacterBehaviour Kid(World world) => PlayroomDrops.Placed<CharacterBehaviour>(PlayroomDrops.KidGuid);

    private static BabyCharacterBehaviour Baby(World world) => PlayroomDrops.Placed<BabyCharacterBehaviour>(PlayroomDrops.BabyGuid);
}
