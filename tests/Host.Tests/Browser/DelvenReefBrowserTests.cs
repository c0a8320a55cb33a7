/*
 * Enters the reef from scene selection at two page sizes and, on the larger one, plays its toys in
 * turn by touch. The host is given a hand-driven clock, so the shell clock's text can be foretold
 * and moved on at will. Toys are found by name through Named, acted on through SceneTouches, and
 * their state is read back from the world. The order matters, because the last toy, the river
 * shell, leaves the scene.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Delven reef in the page, played by touch: the small table's cups, the bubble machine, the slate and its sponge, the clam.</summary>
[Collection(BrowserCollectionH.Name)]
public sealed class DelvenReefBrowserTests(SharedChromium chromium)
{
    private const string Scene = "DelvenReef";

    /// <summary>
    /// The third value chooses how much is played: the phone-sized run checks only the layout, the
    /// clock and that nothing failed.
    /// </summary>
    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_swaps_the_cups_blows_bubbles_wipes_the_slate_and_takes_from_the_clam(int width, int height, bool play)
    {
        // The player's clock reads a quarter to ten at night: the shell clock shows that, not the
        // host's start at noon, and follows the clock as it goes on.
        ManualClock evening = ClockAt(new DateTime(2026, 6, 18, 21, 47, 10, DateTimeKind.Unspecified));
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content"), LocalClock = evening });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        // Watching starts before the scene is entered, so failures during loading are caught by
        // the check at the end too.
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOSmallTable>().Count == 1 && Named<IOSimple>(world, "Teal Cup").parent is IOSmallTable), "the reef to be laid out");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => ClockText(world) == "09 47 pm"), "the clock to show the player's time, 09 47 pm");
        await BrowserArtifacts.ShootAsync(host, browser, $"delven-reef-{width}x{height}.png");
        // From 21:47:10, thirteen minutes lead to 22:00:10, so both the hour and the minutes of
        // the text must change.
        evening.Advance(TimeSpan.FromMinutes(13));
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => ClockText(world) == "10 00 pm"), "the clock to follow the player's time to 10 00 pm");
        if (play)
        {
            // The teal cup is lifted off the small table and the red one set on it, lifted off again
            // and let go over the table each way a child would.
            await SceneTouches.CarryAsync(host, browser, static w => Named<IOSimple>(w, "Teal Cup"), new Vector2(-1f, -3.2f));
            foreach (ChildDrop drop in ChildDrop.All)
            {
                // After the first round the red cup starts on the table, so each later drop also
                // lifts it off again.
                await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOSimple>(w, "Red Cup"), static w => Table(w).Node, drop);
                Assert.True(
                    await host.Frames.InvokeAsync(static w => ReferenceEquals(Named<IOSimple>(w, "Red Cup").parent, Table(w)) && Named<IOSimple>(w, "Teal Cup").parent == null),
                    $"The red cup let go over the small table ({drop}) stands on it.");
            }

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOBubbleMachine>(w, "Bubble Machine").Position + new Vector3(0.3f, 0.12f, 0f), static w => Named<IOBubbleMachine>(w, "Bubble Machine").IsBlowing, "the bubble machine to blow");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOBubble>().Count >= 2), "bubbles to rise from the machine");

            // The stroke runs from x -6.4 to -4 at height 2.2; its midpoint, -5.2, is where the
            // chalk is looked for and later wiped.
            Vector2 from = await SceneTouches.PagePointAsync(host, static _ => new Vector3(-6.4f, 2.2f, 0f));
            Vector2 to = await SceneTouches.PagePointAsync(host, static _ => new Vector3(-4f, 2.2f, 0f));
            await SceneTouches.SwipeAsync(host, browser, from, to);
            Assert.True(await host.Frames.InvokeAsync(static w => ChalkAt(w, -5.2f)), "the finger draws chalk on the slate");
            // The target height is built from the stroke's 2.2 and Duster.WipeOffset, because the
            // sponge wipes at an offset from its own position.
            await SceneTouches.CarryAsync(host, browser, static w => Named<Duster>(w, "Sponge"), new Vector2(-5.2f, 2.2f - Duster.WipeOffset.Y + 1.5f - 0.28f));
            Assert.False(await host.Frames.InvokeAsync(static w => ChalkAt(w, -5.2f)), "the sponge wipes the chalk away");
            // Waits for the sponge to be static again and the slate's pen width to equal
            // Duster.PenWidth before the next toy is touched.
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<Duster>(w, "Sponge").isStatic && Named<Drawable>(w, "Slate").Pen_Width == Duster.PenWidth), "the sponge to be back and the pen as it was");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOTapInstantiate>(w, "Clam").Position + new Vector3(0f, 0.9f, 0f), static w => Named<IOTapInstantiate>(w, "Clam").spawnedItem != null, "the clam to hand out a fruit");
            await BrowserArtifacts.ShootAsync(host, browser, $"delven-reef-played-{width}x{height}.png");
            // Played last, since it loads another scene and the reef's objects are gone
            // afterwards.
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IObject>(w, "River Shell").Position + new Vector3(0f, 0.4f, 0f), static w => Expect.NotNull(Core.Systems.SceneBuilder.Instance).IsSceneLoading || w.Scenes.ActiveScene.Name == "CadrithRiver", "the river shell to open the river");
            await SceneTouches.WaitForScene(host, browser, "CadrithRiver");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>Whether the slate shows chalk at a world x on its middle line.</summary>
    private static bool ChalkAt(World world, float x)
    {
        Drawable slate = Named<Drawable>(world, "Slate");
        Vector2 pixel = slate.WorldToPixelCoordinates(new Vector2(x, slate.Node.Position.Y));
        // Pixels lie row after row, so a point is at y times width plus x: on a slate 100 wide,
        // pixel (30, 2) is entry 230. The casts drop the fractions.
        Color32 shown = Expect.NotNull(slate.drawable_texture).Pixels32[((int)pixel.Y * slate.PixelWidth) + (int)pixel.X];
        // Chalk is anything that differs from the slate's reset colour, so the check does not
        // depend on the pen's colour.
        return shown != (Color32)slate.Reset_Colour;
    }

    private static string ClockText(World world) => world.FindAll<Label>().Single(static l => l.Name == "Time").Text;

    private static IOSmallTable Table(World world) => world.FindAll<IOSmallTable>().Single();

    /// <summary>A clock of the player's that reads <paramref name="local"/> in this machine's time zone.</summary>
    private static ManualClock ClockAt(DateTime local)
    {
        var clock = new ManualClock();
        // Advances a new clock by the time from the Unix epoch to the wanted moment, which relies
        // on ManualClock starting at that epoch. In a zone two hours ahead of UTC, 21:47:10
        // becomes 19:47:10 UTC and reads back as 21:47:10. The date's kind is Unspecified so that
        // it is read in the clock's own zone.
        clock.Advance(TimeZoneInfo.ConvertTimeToUtc(local, clock.LocalTimeZone) - DateTime.UnixEpoch);
        return clock;
    }

    /// <summary>
    /// Single makes a missing or doubled name throw, so a test never acts on the wrong toy.
    /// </summary>
    private static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(e => e.Name == name);
}
