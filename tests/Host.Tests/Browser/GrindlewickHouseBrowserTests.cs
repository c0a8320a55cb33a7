/*
 * Plays through the Grindlewick house in one long browser visit, then leaves, comes back and
 * checks what was kept. The steps share one world and lean on each other: the key's last drop
 * leaves the gift box open for the check after the return, and the floor towel must be in the drum
 * before the wash and before the shelf towel is looked up. Finger actions go through SceneTouches,
 * while results are read from the world through host.Frames. PageSounds marks separate one
 * action's sound from earlier ones. ThrowIntoTheBinAsync plays the bin, and the small finders at
 * the end look things up afresh on each call.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped Grindlewick house in the page: its tile opens it and a finger plays its doors, music, gifts, laundry and bin.</summary>
[Collection(BrowserCollectionC.Name)]
public sealed class GrindlewickHouseBrowserTests(SharedChromium chromium)
{
    private const string Scene = "GrindlewickHouse";

    [BrowserFact]
    public async Task The_house_tile_opens_it_and_a_finger_plays_the_door_record_key_tray_washing_rod_and_bin()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        // Both watchers start before the room is entered, so they cover its loading too; the
        // failures are judged at the very end.
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, 1280, 720);
        // FloorTowel and ShelfTowel tell two towels apart by where they lie, so both must exist
        // before either is called.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOTowel>().Count == 2), "the towels to be laid out");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-1280x720.png");

        await SceneTouches.ViewAsync(host, 9f);
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOAnimatedDoor>(world, "Wardrobe").Node.Position, static world => Find<IOAnimatedDoor>(world, "Wardrobe").currentState == 1, "the wardrobe to open");
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOMysteryBox>(world, "Mystery Box").Node.Position + new Vector3(0f, 0.5f, 0f), static world => Find<IOMysteryBox>(world, "Mystery Box").currentState == 1, "the mystery box to open");
        // The open state and the flute's slot are separate conditions, so the picture waits for
        // the slot to be active as well.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Find<IOMysteryBox>(world, "Mystery Box").Slots[0].ActiveSelf), "the flute to show in the box");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-doors.png");

        // The record let go over the gramophone as a child does, six ways, lies on it and its tune plays.
        await SceneTouches.ViewAsync(host, 2f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // Marked before the drop, so the tune started in an earlier round cannot count for
            // this one. From the second round on, the record is already on the gramophone, and the
            // new sound is what shows that this drop worked.
            int mark = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Find<IOGramophoneCD>(world, "Record"), static world => Find<IOGramophone>(world, "Gramophone").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => Find<IOGramophoneCD>(world, "Record").parent is IOGramophone), $"The record let go {drop} is not on the gramophone.");
            await sounds.HeardAsync(Path.GetFileName(IOGramophone.TuneSound), mark, $"the record let go {drop} playing");
        }

        // The key carried over the shut gift box opens it with its sound; a tap shuts it again for the next try.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // The box starts shut, so the first round needs no tap. Later rounds must shut it, or
            // the IsOpen check would pass without the key. No tap follows the last round, which
            // leaves the box open for the check after coming back.
            if (drop != ChildDrop.All[0])
            {
                await SceneTouches.TapUntilAsync(host, browser, static world => GiftBox(world).Node.Position + new Vector3(0f, 0.5f, 0f), static world => !GiftBox(world).IsOpen, "the gift box to shut");
            }

            int mark = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Find<IOKey>(world, "Key"), static world => GiftBox(world).Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => GiftBox(world).IsOpen), $"The key let go {drop} did not open the gift box.");
            await sounds.HeardAsync("gift open", mark, $"the gift box opened by the key let go {drop}");
        }

        foreach (ChildDrop drop in ChildDrop.All)
        {
            // Nothing puts the drum back between rounds, so later drops pick it up from the tray
            // it was left on.
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Find<IOMusicInstrument>(world, "Drum"), static world => Find<IOGifts>(world, "Gift Tray").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => Find<IOMusicInstrument>(world, "Drum").parent is IOGifts), $"The drum let go {drop} over the pink tray is not on it.");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-music-gifts.png");

        await SceneTouches.ViewAsync(host, -8f);
        // The point is worked out once, 0.8 to the right of and 0.9 above the machine's node, and
        // serves for two taps: the first opens the door, the later one starts the wash.
        Vector3 machineButton = await host.Frames.InvokeAsync(static world => Find<IOWashingMachine>(world, "Washing Machine").Node.Position + new Vector3(0.8f, 0.9f, 0f));
        await SceneTouches.TapUntilAsync(host, browser, _ => machineButton, static world => Find<IOWashingMachine>(world, "Washing Machine").currentState == 1, "the machine to open");

        // The towel let go over the open machine as a child does goes into its drum; taken out again in code.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static world => FloorTowel(world), static world => Find<IOWashingMachine>(world, "Washing Machine").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => FloorTowel(world).parent == Find<IOWashingMachine>(world, "Washing Machine").holder), $"The towel let go over the open washing machine ({drop}) is not in its drum.");
            // The last round leaves the towel in the drum, where the wash needs it.
            if (drop != ChildDrop.All[^1])
            {
                await host.Frames.InvokeAsync(static world =>
                {
                    IOTowel towel = FloorTowel(world);
                    // The towel leaves its holder before it is moved, and is released last so that
                    // it settles from the new place. Its Z is kept.
                    towel.SetParent(null);
                    towel.Position = new Vector3(-7f, -3.6f, towel.Position.Z);
                    towel.OnReleased();
                    return 0;
                });
                // Waits until no move is running and the towel is out of the drum, so the next
                // round picks up a towel at rest.
                await Eventually.Until(() => host.Frames.InvokeAsync(static world => FloorTowel(world) is { moveCoroutine: null } towel && towel.parent is not IEClothsHolder), "the towel to lie on the floor again");
            }
        }

        await SceneTouches.TapUntilAsync(host, browser, _ => machineButton, static world => Find<IOWashingMachine>(world, "Washing Machine").IsWashing, "the machine to wash");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-washing.png");
        // State 1 was also the state before the wash, so it is checked together with IsWashing
        // being false.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => !Find<IOWashingMachine>(world, "Washing Machine").IsWashing && Find<IOWashingMachine>(world, "Washing Machine").currentState == 1), "the wash to end and the door to open");

        await SceneTouches.ViewAsync(host, 3f);
        // The shelf towel travels in two legs: it is put down at x 1.5 in this view, then taken
        // from there to the rod in the view at -8.
        await SceneTouches.CarryAsync(host, browser, static world => ShelfTowel(world), new Vector2(1.5f, -4.4f));
        await SceneTouches.ViewAsync(host, -8f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static world => ShelfTowel(world), static world => Find<IOHoldingRod>(world, "Towel Rod").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static world => ShelfTowel(world).parent is IOHoldingRod && ShelfTowel(world).IsOpen), $"The towel let go {drop} over the rod does not hang on it.");
        }


        await SceneTouches.ViewAsync(host, -2f);
        // The helper does not move the view itself, so the bin and the bath shelf must be in view
        // before this call.
        await ThrowIntoTheBinAsync(host, browser, sounds);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-laundry.png");

        // The window opens with its sound; it and the gift box are found open when the room is entered again.
        await SceneTouches.ViewAsync(host, -3.6f);
        int beforeWindow = sounds.Mark();
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOWindowLerp>(world, "Window").Node.Position, static world => Find<IOWindowLerp>(world, "Window").isShowing, "the window to open");
        await sounds.HeardAsync(Path.GetFileName(IOWindowLerp.SlideSound), beforeWindow, "the window sliding open");
        // isShowing can be true while the window still slides, so the room is left once its
        // coroutine has ended.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Find<IOWindowLerp>(world, "Window").coroutine is null), "the window to be open");
        await SceneTouches.LeaveAndComeBackAsync(host, browser, Scene);
        (bool boxOpen, bool windowOpen) = await host.Frames.InvokeAsync(static world =>
        {
            IOWindowLerp window = Find<IOWindowLerp>(world, "Window");
            // Checks both the remembered flag and what stands in the room: the box's second state
            // node must be active, and the window must be within 0.01 of its open position.
            return (GiftBox(world).IsOpen && GiftBox(world).States[1].ActiveSelf, window.isShowing && Vector3.Distance(Expect.NotNull(window.window).Position, window.to) < 0.01f);
        });
        Assert.True(boxOpen, "The gift box opened with the key is shut again after leaving and coming back.");
        Assert.True(windowOpen, "The window left open is shut again after leaving and coming back.");
        await SceneTouches.ViewAsync(host, 2f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-again.png");

        await browser.Page.SetViewportSizeAsync(844, 390);
        // The world learns the page's new size some time after the page changes, so the picture
        // must wait for it.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickhouse-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// Single throws when no component or more than one has the name, so a name must be unique
    /// within its type.
    /// </summary>
    private static T Find<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(c => c.Name == name);

    private static IOGiftBox GiftBox(World world) => Find<IOGiftBox>(world, "Gift Box");

    /// <summary>
    /// Finds the towel when it is loose, on the ground or in a cloths holder such as the drum. It
    /// is called before the shelf towel is carried off; if both lay on the ground, Single would
    /// throw.
    /// </summary>
    private static IOTowel FloorTowel(World world) => world.FindAll<IOTowel>().Single(static t => t.parent == null || t.parent is IEMainGround || t.parent is IEClothsHolder);

    /// <summary>
    /// Works while the other towel is in a cloths holder. With both out, two would match and Single
    /// would throw.
    /// </summary>
    private static IOTowel ShelfTowel(World world) => world.FindAll<IOTowel>().Single(static t => t.parent is not IEClothsHolder);

    /// <summary>
    /// A tissue let go over the monster bin as a child does is swallowed, with the bin's sound; one let go
    /// where the bath shelf over the bin is drawn lies on the shelf. The room holds one tissue to throw: the
    /// next is made in code from its record.
    /// </summary>
    private static async Task ThrowIntoTheBinAsync(RunningHost host, BrowserSession browser, PageSounds sounds)
    {
        // Taken before the first throw, because a swallowed tissue can no longer be asked for its
        // record.
        JsonNode record = await host.Frames.InvokeAsync(static world => Expect.NotNull(Tissue(world)).ToJSON(null)!);
        var misses = new List<string>();
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // A tissue that came to rest on the shelf is thrown again; a new one is made when the
            // last is gone.
            if (await host.Frames.InvokeAsync(static world => Tissue(world) == null))
            {
                // Cloned so that the saved record stays unchanged for later rounds.
                await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).GenerateIObject(record.DeepClone()));
                await Eventually.Until(() => host.Frames.InvokeAsync(static world => Tissue(world) is { moveCoroutine: null }), "a new tissue to lie on the shelf");
            }

            (IOTissue tissue, bool overShelf) = await host.Frames.InvokeAsync(world =>
            {
                Bounds bin = SceneTouches.Drawn(Find<IODustbinMonster>(world, "Monster Bin").Node);
                Bounds shelf = SceneTouches.Drawn(Find<IETableTop>(world, "Bath Shelf").Node);
                // Works out the point the drop aims at. For a bin drawn from x 2 to x 4, an Across
                // of 0.25 gives x 2.5, and Above is added to the bin's top. Z is the shelf's own
                // centre, so Contains is decided by x and y.
                var aim = new Vector3(bin.Min.X + ((bin.Max.X - bin.Min.X) * drop.Across), bin.Max.Y + drop.Above, shelf.Center.Z);
                return (Expect.NotNull(Tissue(world)), shelf.Contains(aim));
            });
            int mark = sounds.Mark();
            // The same tissue object is followed from here on, since looking it up again finds
            // nothing once it is destroyed. Settling is left to the next wait, which accepts
            // either ending: destroyed, or let go and at rest.
            await SceneTouches.DropLikeChildAsync(host, browser, _ => tissue, static world => Find<IODustbinMonster>(world, "Monster Bin").Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(_ => tissue.IsDestroyed || tissue is { IsSelected: false, moveCoroutine: null }), $"the tissue let go over the bin ({drop}) to be thrown away or come to rest");
            // Null stands for a swallowed tissue, otherwise this is the text for where it lies.
            string? where = await host.Frames.InvokeAsync(_ => tissue.IsDestroyed ? null : PlayroomDrops.HolderOf(tissue));
            if (where == null)
            {
                await sounds.HeardAsync(IODustbinMonster.TrashSound, mark, $"the bin swallowing the tissue let go over it ({drop})");
            }
            else if (!overShelf || where != "on Bath Shelf")
            {
                // Lying on the bath shelf is excused when the aim was inside the shelf's bounds;
                // other resting places are misses. They are gathered so that one failure reports
                // them together.
                misses.Add($"{drop}: {where}");
            }
        }

        Assert.True(misses.Count == 0, $"The tissue let go over the monster bin is not thrown away:\n{string.Join("\n", misses)}");
    }

    /// <summary>The tissue on the bath shelf (the one in the basket stays there), or none once thrown away.</summary>
    private static IOTissue? Tissue(World world) => world.FindAll<IOTissue>().Find(static t => t.parent is not IOMonsterBasket && !t.IsDestroyPending);
}
