/*
 * Starts a game host and a Chromium page for a test, drives the rooms by touch in the page, and
 * measures the result in the running world. Touch helpers move between scenes, while the checks
 * read the world inside `host.Frames.InvokeAsync`. Several of those checks return a problem text,
 * empty when all is well, so a failed assertion shows the measured numbers. View checks combine
 * the scroller's limits, which bound the camera's centre, with half the view's width. Order
 * matters: a scene must have loaded before its objects are looked up, and the drone's arrows must
 * be showing before their places are judged.
 */
using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The rooms at every screen shape from 16:9 to 21:9, played by touch: each room's pictures fill the
/// view wherever it scrolls, the teleporter stands whole and clear of the bed, the drone's arrows keep
/// off the drone and the toilet, the palette's button keeps off the floor, and the attic can be played.
/// </summary>
[Collection(BrowserCollectionK.Name)]
public sealed class LayoutBrowserTests(SharedChromium chromium)
{
    /// <summary>
    /// The sizes give aspects of about 2.16, 1.78 (16:9) and 2.33 (21:9). Since the view's half
    /// width is the camera's orthographic size times its aspect, a wider case shows more of a room
    /// past the same scroll limits. One host and page serve the whole tour, so a step starts in the
    /// scene the step before it left open.
    /// </summary>
    [BrowserTheory]
    [InlineData(844, 390)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    public async Task Every_room_fills_the_view_and_its_controls_keep_clear_of_what_they_steer(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        // Goes into the screenshot names, as in "layout-playroom-844x390.png", so the three cases
        // don't overwrite each other's pictures.
        string size = $"{width}x{height}";

        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", width, height);
        await AssertFilledAsync(host, "Playroom");
        await AssertPaletteButtonOffTheFloorAsync(host);
        await ScrollToAsync(host, browser, right: true);
        Assert.Equal(string.Empty, await host.Frames.InvokeAsync(static world => TeleporterProblem(world)));
        await BrowserArtifacts.ShootAsync(host, browser, $"layout-playroom-{size}.png");

        await OpenFromItsSelectionAsync(host, browser, "LivingRoom");
        await AssertFilledAsync(host, "LivingRoom");
        await AssertPaletteButtonOffTheFloorAsync(host);
        // The tap has to come before the arrows are checked: it repeats until the arrows' canvas
        // is active, and `PadProblem` then compares their rectangles with the drone and the
        // toilet.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => Middle(world.FindAll<IODrone>().Single()),
            static world => Expect.NotNull(world.FindAll<IOFly>().Single().canvas).ActiveSelf,
            "the drone to take the arrows");
        Assert.Equal(string.Empty, await host.Frames.InvokeAsync(static world => PadProblem(world)));
        await BrowserArtifacts.ShootAsync(host, browser, $"layout-livingroom-drone-{size}.png");

        await ScrollToAsync(host, browser, right: true);
        // Success is either a load under way or the attic already active, because the load may
        // finish between two looks at the world. `WaitForScene` then holds the test until the
        // attic can be examined.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<hiddenScene>().Single(static h => h.Name == "Mouse Hole").Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "Attic",
            "the mouse hole to open the attic");
        await SceneTouches.WaitForScene(host, browser, "Attic");
        await AssertFilledAsync(host, "Attic");
        await AssertPaletteButtonOffTheFloorAsync(host);
        // The touch lands 0.6 units above the chest's node position rather than on it. The state
        // number turning 1 ends the tapping; the assertion after it checks separately that the
        // matching entry in `States` is active in the scene.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<IOSimpleTap>().Single(static t => t.Name == "Chest").Node.Position + new Vector3(0f, 0.6f, 0f),
            static world => world.FindAll<IOSimpleTap>().Single(static t => t.Name == "Chest").currentState == 1,
            "the chest to open");
        Assert.True(await host.Frames.InvokeAsync(static world => world.FindAll<IOSimpleTap>().Single(static t => t.Name == "Chest").States[1].ActiveInHierarchy));
        await BrowserArtifacts.ShootAsync(host, browser, $"layout-attic-{size}.png");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<hiddenScene>().Single(static h => h.Name == "Hatch").Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "LivingRoom",
            "the hatch to lead back down");
        await SceneTouches.WaitForScene(host, browser, "LivingRoom");

        await OpenFromItsSelectionAsync(host, browser, "Meadow");
        await AssertFilledAsync(host, "Meadow");
        // The meadow's button is reached through `IEPalette` and its child nodes, not through
        // `CharacterPalette.Current`, so the shared palette check isn't used here. Screen heights
        // count upwards: with the ground's top at 200 px, a button whose lower edge is at 210
        // passes and one at 190 fails. The comparison looks at height alone, wherever the button
        // stands sideways.
        Assert.Equal(string.Empty, await host.Frames.InvokeAsync(static world =>
        {
            Rect button = Expect.NotNull(Expect.NotNull(Expect.NotNull(world.FindAll<IEPalette>().Single().Node.FindChild("Toggle")).FindChild("Toggle Button")).GetComponent<UiRect>()).ScreenRect;
            Bounds ground = world.FindAll<Collider>().Single(static c => c.Node.Name == "Ground").Bounds;
            float groundTop = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(new Vector2(0f, ground.Max.Y)).Y;
            return button.YMin < groundTop ? $"the drawer's button {button} stands over the ground (up to {groundTop} px)" : string.Empty;
        }));
        await ScrollToAsync(host, browser, right: true);
        Assert.Equal(string.Empty, await host.Frames.InvokeAsync(static world => GroundShortOfTheView(world)));
        await BrowserArtifacts.ShootAsync(host, browser, $"layout-meadow-{size}.png");
    }

    /// <summary>The meadow's front hill, its ground picture, reaches both sides of the view wherever it scrolls.</summary>
    private static string GroundShortOfTheView(World world)
    {
        IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        // Half the view's width in world units. With an orthographic size of 5 at 16:9 it is about
        // 8.9, so a left limit of -10 means the view reaches to about -18.9, and the ground must
        // start there or further left.
        float half = camera.OrthographicSize * camera.Aspect;
        Bounds ground = world.FindAll<SpriteRenderer>().Single(static r => r.Node.Name == "Ground").Bounds;
        return ground.Min.X > scroller.LeftLimit - half || ground.Max.X < scroller.RightLimit + half
            ? $"the ground ({ground.Min.X}..{ground.Max.X}) is shorter than the view's reach ({scroller.LeftLimit - half}..{scroller.RightLimit + half})"
            : string.Empty;
    }

    /// <summary>
    /// Opens the page small and enlarges it while the room is running, so the button has to be
    /// placed anew without the scene being loaded again. The same check runs before and after,
    /// which tells a button that was wrong from the start from one the resize misplaced.
    /// </summary>
    [BrowserFact]
    public async Task After_a_phone_sized_window_grows_to_1280x720_the_palettes_button_stands_whole_at_the_side()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", 844, 390);
        await AssertPaletteButtonOffTheFloorAsync(host);

        await browser.Page.SetViewportSizeAsync(1280, 720);
        // The page's new size reaches the world later than the call that sets it, so the test
        // first waits for the world's own screen size to match.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Screen.GetSize(world) == new Vector2(1280, 720)), "the world's screen to follow the window");
        // Counting starts once the size has arrived. From frame 100 the wait ends at frame 106 or
        // later, which leaves the interface frames in which to settle before it is measured.
        long frame = await host.Frames.InvokeAsync(static world => world.Clock.FrameCount);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount > frame + 5), "frames to pass at the new size");
        await AssertPaletteButtonOffTheFloorAsync(host);
        // Being in the right place isn't enough: the button must also answer a touch. The point
        // comes from the button's interface node as a page position, not from a place in the room.
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Node),
            static _ => Expect.NotNull(CharacterPalette.Current).IsShowing,
            "the palette's button to open the palette");
        await BrowserArtifacts.ShootAsync(host, browser, "layout-palette-after-resize-1280x720.png");
    }

    /// <summary>
    /// Aims at the centre of the touch collider instead of the node's position, which may lie off
    /// the area that takes a touch.
    /// </summary>
    private static Vector3 Middle(IObject item) => new(item.TouchCollider.Bounds.Center.X, item.TouchCollider.Bounds.Center.Y, 0f);

    /// <summary>
    /// Swipes up to four times, looking before each swipe whether the end is reached, so a view
    /// already there isn't touched. The swipe's start is worked out afresh each time because the
    /// objects' places on screen change as the view moves. Waiting for stillness keeps the next
    /// look from reading a view still in motion. A view short of its end after the fourth swipe
    /// fails the assertion.
    /// </summary>
    private static async Task ScrollToAsync(RunningHost host, BrowserSession browser, bool right)
    {
        for (int swipe = 0; swipe < 4; swipe++)
        {
            if (await host.Frames.InvokeAsync(world => AtLimit(right)))
            {
                break;
            }

            (Vector2 from, Vector2 to) = await host.Frames.InvokeAsync(world => BareWallSwipe(world, right));
            await SceneTouches.SwipeAsync(host, browser, from, to);
            await SceneTouches.StillAsync(host);
        }

        Assert.True(await host.Frames.InvokeAsync(world => AtLimit(right)), await host.Frames.InvokeAsync(static world =>
        {
            IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
            return $"the view (at x {Expect.NotNull(Camera.Main).Node.Position.X}) scrolls to the room's end ({scroller.LeftLimit} to {scroller.RightLimit})";
        }));
    }

    /// <summary>A swipe across the screen starting on bare wall, where a finger moves the view rather than an object.</summary>
    private static (Vector2 From, Vector2 To) BareWallSwipe(World world, bool right)
    {
        Vector2 screen = Screen.GetSize(world);
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        // What a finger would take hold of: enabled colliders on active nodes that belong to an
        // `IObject`. The scroller is left out because touching it is what the swipe is for;
        // counted in, its own collider could rule out the wall being looked for.
        List<Bounds> objects = world.FindAll<Collider>()
            .Where(static c => c.Enabled && c.Node.ActiveInHierarchy && c.GetComponentInParent<IObject>() is { } o && o is not IOScrollingObject)
            .Select(static c => c.Bounds)
            .ToList();
        // Tries rows from a quarter of the way down the page to about 0.6, and in each row the
        // outermost start first, since that gives the longest swipe: 0.9 to 0.1 crosses 80% of the
        // width, 0.6 to 0.4 just 20%.
        for (float fy = 0.25f; fy <= 0.6f; fy += 0.05f)
        {
            for (float fx = 0.9f; fx >= 0.6f; fx -= 0.05f)
            {
                // To show more of the right side the finger starts on the right and moves left;
                // for the left side the start is mirrored, so 0.9 becomes 0.1.
                float x = right ? fx : 1f - fx;
                // `fy` counts down from the top of the page while the camera's screen heights
                // count up from the bottom, hence the flip. On a 720 px page `fy` 0.25 is 180 for
                // the swipe but 540 for the camera; without the flip the wrong spot would be
                // tested for objects.
                Vector2 world2 = camera.ScreenToWorld(new Vector2(x * screen.X, (1f - fy) * screen.Y));
                if (!objects.Any(b => world2.X >= b.Min.X && world2.X <= b.Max.X && world2.Y >= b.Min.Y && world2.Y <= b.Max.Y))
                {
                    return (new Vector2(x * screen.X, fy * screen.Y), new Vector2((1f - x) * screen.X, fy * screen.Y));
                }
            }
        }

        throw new InvalidOperationException("no bare wall to swipe on");
    }

    /// <summary>
    /// Compares the camera's centre with the scroller's limit and allows under 0.05 units of
    /// difference: for a limit of 10, a camera at 9.96 has arrived and one at 9.9 has not.
    /// </summary>
    private static bool AtLimit(bool right)
    {
        IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
        float x = Expect.NotNull(Camera.Main).Node.Position.X;
        return MathF.Abs(x - (right ? scroller.RightLimit : scroller.LeftLimit)) < 0.05f;
    }

    /// <summary>Goes to the selection screen that shows the scene's tile (an island's, or the islands' map) and taps the tile.</summary>
    private static async Task OpenFromItsSelectionAsync(RunningHost host, BrowserSession browser, string scene)
    {
        // A scene listed under one of the islands is opened from the selection `SelectionOf` names
        // for it; a scene in none of the lists is looked for on "WorldSelection".
        string selection = await host.Frames.InvokeAsync(_ =>
            Expect.NotNull(GameManager_2.GameSceneData).gamesss.Any(island => island.sceneName.Exists(entry => entry.sceneName == scene)) ? SceneTouches.SelectionOf(scene) : "WorldSelection");
        await host.Frames.InvokeAsync(_ => GameManager_2.LoadScene(selection, null));
        // The tile is looked up with `Single`, which throws when there is no match, so the
        // selection screen must be there before the tapping starts.
        await SceneTouches.WaitForScene(host, browser, selection);
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == scene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == scene,
            $"the tile of '{scene}'");
        await SceneTouches.WaitForScene(host, browser, scene);
    }

    /// <summary>Wherever the view scrolls, every point of it shows a picture of the room.</summary>
    private static async Task AssertFilledAsync(RunningHost host, string scene)
    {
        string bare = await host.Frames.InvokeAsync(static world => RoomCoverage.BarePoint(world));
        Assert.True(bare.Length == 0, $"{scene}: {bare}");
    }

    /// <summary>
    /// Checks the palette's button in three steps and reports the first failure: it lies wholly on
    /// the screen, its lower edge is no lower than the floor's top, and it covers no touchable
    /// object. All of it is measured in one call into the world, so the numbers belong to the same
    /// moment. It needs a scene with a current `CharacterPalette` and exactly one `IEGround` named
    /// "Floor".
    /// </summary>
    private static async Task AssertPaletteButtonOffTheFloorAsync(RunningHost host)
    {
        string problem = await host.Frames.InvokeAsync(static world =>
        {
            Rect button = Expect.NotNull(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Node.GetComponent<UiRect>()).ScreenRect;
            Vector2 screen = Screen.GetSize(world);
            if (button.XMin < 0f || button.XMax > screen.X || button.YMin < 0f || button.YMax > screen.Y)
            {
                return $"the palette's button {button} is cut by the screen {screen}";
            }

            IEGround floor = world.FindAll<IEGround>().Single(static g => g.Name == "Floor");
            Camera camera = Expect.NotNull(Camera.GetMain(world));
            float floorTop = camera.WorldToScreen(new Vector2(floor.Node.Position.X, floor.Top)).Y;
            if (button.YMin < floorTop)
            {
                return $"the palette's button {button} stands over the floor (up to {floorTop} px)";
            }

            foreach (Collider collider in world.FindAll<Collider>())
            {
                IObject? owner = collider.GetComponentInParent<IObject>();
                // Passed over are colliders without an `IObject`, the scroller, whose surface the
                // button may cover, the palette's own items, and whatever is disabled or inactive
                // and so can't be touched.
                if (owner == null || owner is IOScrollingObject || owner.GetComponentInParent<CharacterPalette>() != null || !collider.Enabled || !collider.Node.ActiveInHierarchy)
                {
                    continue;
                }

                Bounds b = collider.Bounds;
                Vector2 min = camera.WorldToScreen(new Vector2(b.Min.X, b.Min.Y));
                Vector2 max = camera.WorldToScreen(new Vector2(b.Max.X, b.Max.Y));
                // Two rectangles overlap when they do so both sideways and in height. The
                // comparisons are strict, so a button ending at 300 px beside an object starting
                // at 300 px is accepted.
                if (button.XMin < max.X && min.X < button.XMax && button.YMin < max.Y && min.Y < button.YMax)
                {
                    return $"the palette's button {button} covers '{owner.Name}'";
                }
            }

            return string.Empty;
        });
        Assert.True(problem.Length == 0, problem);
    }

    private static string TeleporterProblem(World world)
    {
        IOScrollingObject scroller = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner);
        Bounds teleporter = world.FindAll<SpriteRenderer>().Single(static r => r.Node.Name == "Teleporter").Bounds;
        Bounds bed = world.FindAll<SpriteRenderer>().Where(static r => r.Node.Name == "Bed").Select(static r => r.Bounds).First();
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        // The furthest right the view can show: the camera's last centre plus half the view's
        // width. It doesn't depend on where the view is now.
        float right = scroller.RightLimit + (camera.OrthographicSize * camera.Aspect);
        if (teleporter.Max.X > right)
        {
            return $"the teleporter reaches {teleporter.Max.X}, past the room's end {right}";
        }

        // Compares the sideways extents alone, so a teleporter above or below the bed still counts
        // as over it if they share any width. Edges that just meet are allowed.
        return teleporter.Min.X < bed.Max.X && bed.Min.X < teleporter.Max.X ? $"the teleporter ({teleporter.Min.X}..{teleporter.Max.X}) stands over the bed ({bed.Min.X}..{bed.Max.X})" : string.Empty;
    }

    /// <summary>The arrows' rectangles on screen against the drone's and the toilet's.</summary>
    private static string PadProblem(World world)
    {
        IOFly fly = world.FindAll<IOFly>().Single();
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        // The colliders' world corners are turned into screen pixels so that they can be compared
        // with the arrows' rectangles. The result holds for the current view and the drone's
        // current place, and the first overlap found is reported.
        foreach (IObject steered in (IObject[])[world.FindAll<IODrone>().Single(), world.FindAll<IOToilet>().Single()])
        {
            Bounds box = steered.TouchCollider.Bounds;
            Vector2 min = camera.WorldToScreen(new Vector2(box.Min.X, box.Min.Y));
            Vector2 max = camera.WorldToScreen(new Vector2(box.Max.X, box.Max.Y));
            foreach (UiRect arrow in Expect.NotNull(fly.canvas).GetComponentsInChildren<UiRect>())
            {
                Rect r = arrow.ScreenRect;
                if (r.XMin < max.X && min.X < r.XMax && r.YMin < max.Y && min.Y < r.YMax)
                {
                    return $"the arrow '{arrow.Name}' covers the {steered.Name}";
                }
            }
        }

        return string.Empty;
    }
}
