using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped playground in the page: its tile opens it and a finger seats the teddy, lays the table, bounces
/// a character on the trampoline and sends it down the slide (the rides, the ticket machine, the ball box and
/// the tree are played in <see cref="GrindlewickPlaygroundRidesBrowserTests"/>, beside it).
/// </summary>
[Collection(BrowserCollectionB.Name)]
public sealed class GrindlewickPlaygroundBrowserTests(SharedChromium chromium)
{
    internal const string Scene = "GrindlewickPlayground";

    [BrowserFact]
    public async Task The_playground_tile_opens_it_and_a_finger_seats_the_teddy_lays_the_table_bounces_a_character_and_sends_it_down_the_slide()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        await SceneTouches.ViewAsync(host, -2f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-1280x720.png");

        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Find<IOSimple>(world, "Teddy Bear"), static world => Find<IOBench>(world, "Bench").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => Find<IOSimple>(world, "Teddy Bear").parent is IOBench), $"The teddy let go {drop} over the bench does not sit on it.");
        }

        await SceneTouches.ViewAsync(host, 2f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Find<IOSimple>(world, "Cup"), static world => Find<IETableTop>(world, "Top").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => Find<IOSimple>(world, "Cup").parent is IETableTop), $"The cup let go {drop} over the picnic table does not stand on its top.");
        }

        float trampolineX = await host.Frames.InvokeAsync(static world => Find<IETrampoline>(world, "Trampoline").Node.Position.X);
        await SceneTouches.ViewAsync(host, trampolineX);
        await PaletteTouches.ShowAsync(host, browser);
        string guid = await PaletteTouches.FirstCharacterAsync(host);
        int beforeBounce = sounds.Mark();

        // Pulled out onto the trampoline, then taken off mid-hop and let go over it again at each of a child's drops.
        await PutAsync<IETrampoline>(host, browser, guid, "Trampoline", CharacterState.TRAMPOLINE);

        // The one on the trampoline bounces: up in the air and down on the mat again, each landing heard.
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int look = 0; look < 30; look++)
        {
            float bottom = await host.Frames.InvokeAsync(_ => Expect.NotNull(PaletteTouches.Placed(guid)).Bottom);
            lowest = MathF.Min(lowest, bottom);
            highest = MathF.Max(highest, bottom);
            if (look == 10)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-trampoline.png");
            }

            await SceneTouches.FramesAsync(host, 2);
        }

        Assert.True(highest - lowest > IETrampoline.HopHeight / 2f, $"The kid on the trampoline does not bounce: it rose {highest - lowest}.");
        await sounds.HeardAsync(Path.GetFileName(IETrampoline.BounceSound), beforeBounce, "the bounce on the trampoline");

        // Taken off the trampoline and let go on the slide, the kid slides down it, which is heard.
        await SceneTouches.ViewAsync(host, -7f);
        int beforeSlide = sounds.Mark();
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, _ => Expect.NotNull(PaletteTouches.Placed(guid)), static world => Find<IESlide>(world, "Slide").Node, drop);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(_ => Expect.NotNull(PaletteTouches.Placed(guid)) is { moveCoroutine: null } kid && kid.parent is IESlide),
                $"the kid let go over the slide ({drop}) to slide down it");
            Assert.True(await host.Frames.InvokeAsync(world => MathF.Abs(Expect.NotNull(PaletteTouches.Placed(guid)).Position.X - Expect.NotNull(Find<IESlide>(world, "Slide").moveTo).Position.X) < 0.05f), $"The kid let go over the slide ({drop}) did not come down at its foot.");
            if (drop == ChildDrop.All[0])
            {
                await sounds.HeardAsync(Path.GetFileName(IESlide.SlideSound), beforeSlide, "the slide");
            }
        }
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-slide.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// The character pulled out of the palette and let go over <paramref name="name"/> as a child does, then
    /// taken from there and let go over it again at each other place and height: each time it is on it, in
    /// <paramref name="state"/>.
    /// <paramref name="afterFirst"/> checks what the first landing does.
    /// </summary>
    internal static async Task PutAsync<T>(RunningHost host, BrowserSession browser, string guid, string name, string state, Func<Task>? afterFirst = null)
        where T : Component
    {
        var misses = new List<string>();
        foreach (ChildDrop drop in ChildDrop.All)
        {
            if (drop == ChildDrop.All[0])
            {
                await PaletteTouches.PullLikeChildAsync(host, browser, guid, world => Find<T>(world, name).Node, drop);
            }
            else
            {
                await SceneTouches.DropLikeChildAsync(host, browser, _ => Expect.NotNull(PaletteTouches.Placed(guid)), world => Find<T>(world, name).Node, drop);
            }

            (bool on, string? now, string where) = await host.Frames.InvokeAsync(_ => Expect.NotNull(PaletteTouches.Placed(guid)) is var c ? (c.parent is T, c.CurrentStateName, PlayroomDrops.HolderOf(c)) : default);
            if (!on || now != state)
            {
                misses.Add($"{drop}: {where}, {now}");
            }

            if (drop == ChildDrop.All[0] && afterFirst != null)
            {
                await afterFirst();
            }
        }

        Assert.True(misses.Count == 0, $"The character let go over the {name}:\n{string.Join("\n", misses)}");
    }

    internal static readonly Vector3 BoxLid = new(0.45f, 0.75f, 0f);
    internal static readonly Vector3 TreeCrown = new(0f, 3f, 0f);

    internal static List<IOSimple> Balls(World world) => [.. world.FindAll<IOSimple>().Where(static b => b.Name == "Bouncy Ball" && b.Node.ActiveInHierarchy)];

    internal static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);

    internal static int Tickets(World world) => world.FindAll<IObject>().Count(static o => o.Name == "ticket" && o.Node.ActiveInHierarchy);
}
