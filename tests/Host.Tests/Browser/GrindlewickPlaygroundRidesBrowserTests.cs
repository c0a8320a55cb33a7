/*
 * Drives one long playground visit through a real page and checks each touch against the host's
 * world. The steps share state: sound marks are taken before the action they time, and the ball
 * carried out of the box and the tree left mid-shake are compared again after the scene is left
 * and re-entered. Drops, lookups and the ball and ticket counts come from
 * GrindlewickPlaygroundBrowserTests through the static using. Page failures are gathered from
 * before the scene opens and judged only at the end.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using static PlayIsles.Host.Tests.Browser.GrindlewickPlaygroundBrowserTests;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped playground in the page, beside <see cref="GrindlewickPlaygroundBrowserTests"/>: a finger seats a
/// character in the boat ride and a grown-up on the space toilet, prints a ticket, takes balls from the ball box
/// and shakes the apple tree, and finds the balls and the tree as they were left when it comes back.
/// </summary>
[Collection(BrowserCollectionA.Name)]
public sealed class GrindlewickPlaygroundRidesBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_seats_the_boat_ride_and_the_space_toilet_prints_a_ticket_and_plays_with_the_ball_box_and_tree_which_stay_so()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, GrindlewickPlaygroundBrowserTests.Scene, 1280, 720);
        await PaletteTouches.ShowAsync(host, browser);

        // A second character pulled onto the boat ride sits inside its hull.
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Find<IOBoatSit>(world, "Boat Ride").Node.Position.X));
        // ElementAt counts from zero, so 1 takes the second character of the palette's first batch
        // and throws if there is only one. The guid is kept because PutAsync uses it to find the
        // placed character again after each drop.
        string sailor = await host.Frames.InvokeAsync(static _ => PaletteTouches.Pages().batches[0].paletteObjects.OfType<CharacterBehaviour>().ElementAt(1).PreferredGuid);
        int beforeRide = sounds.Mark();
        // The sound check runs as PutAsync's afterFirst, straight after the first landing and
        // before the character is taken off and dropped again. Misses in seating are collected
        // over all the drops and reported together.
        await PutAsync<IOBoatSit>(host, browser, sailor, "Boat Ride", CharacterState.SIT, () => sounds.HeardAsync(Path.GetFileName(IOBoatSit.RideSound), beforeRide, "the boat ride setting off"));
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-boat-ride.png");

        // A grown-up pulled onto the space toilet sits on its seat, its feet not through the toilet's foot.
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Find<SpaceToilet>(world, "Space Toilet").Node.Position.X));
        string grownUp = await PaletteTouches.FirstGrownUpAsync(host);
        await PutAsync<SpaceToilet>(host, browser, grownUp, "Space Toilet", CharacterState.SIT);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-space-toilet.png");

        await SceneTouches.ViewAsync(host, 6f);
        // Only active objects named "ticket" are counted, and the count must be exactly 1, so a
        // second ticket printed by an extra tap would not satisfy the wait.
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<TicketMachine>(world, "Ticket Machine").Node.Position + new Vector3(0f, 1.4f, 0f), static world => Tickets(world) == 1, "a ticket to be printed");
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-ticket.png");

        float boxX = await host.Frames.InvokeAsync(static world => Find<IOObjectSpawner>(world, "Ball Box").Node.Position.X);
        await SceneTouches.ViewAsync(host, boxX);
        int beforeBall = sounds.Mark();
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOObjectSpawner>(world, "Ball Box").Node.Position + BoxLid, static world => Balls(world).Count == 1, "the ball box to put out a ball");
        await sounds.HeardAsync(Path.GetFileName(IOObjectSpawner.DefaultSpawnSound), beforeBall, "the ball box putting out a ball");
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOObjectSpawner>(world, "Ball Box").Node.Position + BoxLid, static world => Balls(world).Count == 2, "the ball box to put out a second ball");
        // Both balls carry the same name, so the instance id pins the carry to one of them even if
        // the order of the list changes between frames.
        int taken = await host.Frames.InvokeAsync(static world => Balls(world)[0].InstanceId);
        await SceneTouches.CarryAsync(host, browser, world => Balls(world).Single(b => b.InstanceId == taken), new Vector2(boxX + 1.6f, -4.1f));
        // Single also acts as a check: it throws unless exactly one ball has no parent, meaning
        // the carried one is free while the other is still held. The position is read back from
        // the world rather than assumed from the drop point, because the comparison after the
        // return allows less than 0.001 of difference.
        Vector3 carriedTo = await host.Frames.InvokeAsync(static world => Balls(world).Single(static b => b.parent == null).Position);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-ballbox.png");

        await SceneTouches.ViewAsync(host, -3f);
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOTreeTap>(world, "Apple Tree").Node.Position + TreeCrown, static world => Find<IOTreeTap>(world, "Apple Tree").currentState == 1, "the tree to shake");
        // Waits for the state to return to 0, the collider to be on and the first of the tree's
        // objects to be hidden. Without this the next wait for state 1 could be met by the first
        // shake, with no second tap having worked.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Find<IOTreeTap>(world, "Apple Tree") is { currentState: 0, TouchCollider.Enabled: true } tree && !tree.gameObjects[0].ActiveSelf), "the tree's shake to end and re-arm it");
        await SceneTouches.TapUntilAsync(host, browser, static world => Find<IOTreeTap>(world, "Apple Tree").Node.Position + TreeCrown, static world => Find<IOTreeTap>(world, "Apple Tree").currentState == 1, "the tree to shake again");

        // Shot in the second shake, whose pictures the page already holds, so the apples are still falling.
        await SceneTouches.FramesAsync(host, 25);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-tree.png");

        await SceneTouches.LeaveAndComeBackAsync(host, browser, GrindlewickPlaygroundBrowserTests.Scene);
        (int onBox, bool carriedBack) = await host.Frames.InvokeAsync(world =>
        {
            // The balls are matched here by parent and position, not by the id taken earlier.
            // There must be two in all: one held by the box, and one free within 0.001 of where it
            // was left.
            List<IOSimple> balls = Balls(world);
            return (balls.Count(static b => b.parent is IOObjectSpawner), balls.Count == 2 && balls.Any(b => b.parent == null && Vector3.Distance(b.Position, carriedTo) < 1e-3f));
        });
        Assert.Equal(1, onBox);
        Assert.True(carriedBack, "The carried ball comes back where it was left.");
        // Inactive trees are filtered out first, so Single demands exactly one active tree. State
        // 0 with the collider on means it can be tapped again, although it was left in state 1.
        Assert.True(await host.Frames.InvokeAsync(static world => world.FindAll<IOTreeTap>().Single(static t => t.Node.ActiveInHierarchy) is { currentState: 0, TouchCollider.Enabled: true }), "The tree left mid-shake comes back armed.");

        await browser.Page.SetViewportSizeAsync(844, 390);
        // The new page size reaches the world some time after the viewport changes, so the view is
        // moved and shot only once the world reports 844 by 390.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(844, 390)), "the world's screen to follow the page's size");
        await SceneTouches.ViewAsync(host, 0f);
        await BrowserArtifacts.ShootAsync(host, browser, "grindlewickplayground-844x390.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
