/*
 * Plays the shipped content in a Chromium page and checks the world behind it. One test taps its
 * way to the playroom, drops things on their holders and compares the ball's place after leaving
 * and returning; another drops a costume on two characters; the third poses the kid by direct
 * calls and takes pictures. Scene changes pair TapUntilLoadingAsync, which taps until a load
 * starts, with WaitForScene, which waits until it is over. Lookups such as Ball and ShelfCup read
 * live objects, so they run inside host.Frames.InvokeAsync and are repeated rather than kept
 * across frames.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Enitites;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped content played in the page: from the home screen down to the playroom by taps, a ball carried onto the table by touch, and the room found so again.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class PlayroomBrowserTests(SharedChromium chromium)
{
    private const string SelectionScene = "SceneSelection";
    private const string PlayroomScene = "Playroom";
    private const string BallName = "Ball";
    private const string TableName = "Table Top";
    /// <summary>
    /// Same value as PlayroomDrops.KidGuid, so both helpers bring in the same character.
    /// </summary>
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const int Width = 960;
    private const int Height = 640;

    // Wide enough to show the whole room, the bed at its right end included.
    private const int WideWidth = 1440;

    /// <summary>Where the ball's bottom goes: on the table top, clear of the music box and the basket.</summary>
    private static readonly Vector2 OnTable = new(3.3f, -0.15f);

    [BrowserFact]
    public async Task Things_dropped_by_a_child_land_on_the_table_the_shelf_the_basket_and_in_the_bin_and_the_table_s_ball_is_there_after_leaving_and_returning()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(WideWidth, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        // Tap points are flipped against the world's screen height, so none may be worked out
        // before the world has the page's size.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(WideWidth, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        await TapUntilLoadingAsync(host, browser, world => UiPoint(world, "Play"));
        await host.WaitForSceneAsync("WorldSelection");
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath("world-selection.png") });
        // The town tile is a scene node, so its point goes through the camera, unlike the Play
        // button, whose rectangle is already in screen pixels.
        await TapUntilLoadingAsync(host, browser, world => PagePoint(world, TilePoint(world.FindAll<WorldSelectionItem>().Single(static t => t.Name == "OstrelTown").Node.Position)));
        await WaitForScene(host, SelectionScene);

        await OpenPlayroomAsync(host, browser);
        Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).IsPlayMode));
        // At rest means neither held by a finger nor moved by a coroutine; the drops that follow
        // pick the ball up from where it lies.
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => Ball() is { IsSelected: false, moveCoroutine: null }), "the ball to come to rest");

        // Let go over the basket standing on the table, the ball goes into the basket rather than behind it.
        await PlayroomDrops.AllSixAsync(host, browser, "the ball put on the table", _ => Ball(), world => Surface(world, TableName), _ => HeldBy(Ball(), TableName) is { } miss && HeldBy(Ball(), "Basket") is not null ? miss : null);
        // The six drops accept the ball on the table or in the basket, so it may lie in either by
        // now. This carry puts it at a known place on the table, which the checks after leaving
        // and returning rely on.
        await SceneTouches.CarryAsync(host, browser, _ => Ball(), OnTable);
        await PlayroomDrops.AllSixAsync(host, browser, "the cup put on the wall shelf", ShelfCup, world => Surface(world, "Wall Shelf"), world => HeldBy(ShelfCup(world), "Wall Shelf"));
        await PlayroomDrops.AllSixAsync(host, browser, "the blocks put in the basket", Blocks, world => world.FindAll<IOBasket>().Single(static b => b.Name == "Basket").Node, world => HeldBy(Blocks(world), "Basket"));
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-things-put-away.png");

        // The open bin takes what is let go over it: it goes in, and comes back at its start.
        var misses = new List<string>();
        // AllSixAsync looks only once after a drop, but here the cup has to be seen going in and
        // then coming back, so the six drops are looped by hand.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // With settle off, the poll below follows the cup itself; waiting for it to settle
            // first could miss the time it is parked.
            await SceneTouches.DropLikeChildAsync(host, browser, ShelfCup, static world => world.FindAll<IODustbin>().Single().Node, drop, settle: false);
            // The poll has three answers: true once the cup is parked in the bin, false once it
            // rests outside, and null while it is still moving, which keeps the poll going.
            // Comparing with true then turns the bool? into a plain bool.
            bool went = await Eventually.Until(
                () => host.Frames.InvokeAsync(world => ShelfCup(world) is IOSimple { IsParked: true } ? (bool?)true : ShelfCup(world) is { IsSelected: false, moveCoroutine: null } ? false : null),
                static went => went.HasValue,
                "the cup to go into the bin or come to rest") == true;
            // A miss is noted and the loop goes on, so the final message lists the drops that
            // failed and not just the first.
            if (!went)
            {
                misses.Add($"{drop}: {PlayroomDrops.HolderOf(await host.Frames.InvokeAsync(ShelfCup))}");
            }

            // The next drop needs a cup that is unparked, at rest and active in the scene. After a
            // miss the cup already rests, so this can pass at once; after a hit it has up to 1200
            // frames to return.
            await host.StepUntilAsync(world => ShelfCup(world) is IOSimple { IsParked: false, IsSelected: false, moveCoroutine: null } cup && cup.Node.ActiveInHierarchy, "the cup to be back at its start", maxFrames: 1200);
        }

        Assert.True(misses.Count == 0, $"the cup let go over the open bin: {misses.Count} of 6 drops missed:\n{string.Join("\n", misses)}");

        // BallAtRest stays null until the ball lies in a holder, so the first name it gives is the
        // one compared with the table's.
        Assert.Equal(TableName, await Eventually.Until(() => host.Frames.InvokeAsync(_ => BallAtRest()), name => name is not null, "the ball to be put down"));
        // Taken before leaving, because the room is loaded anew on return and Ball will then find
        // a different object.
        Vector3 left = await host.Frames.InvokeAsync(_ => Ball().Position);
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await WaitForScene(host, SelectionScene);
        // Looked for only after the selection scene stands, when leaving is complete and the
        // layout has to be on disk.
        Assert.True(File.Exists(Path.Combine(host.DataPath, "Storage", "playroom.json")), "Leaving the playroom saves its layout.");

        await OpenPlayroomAsync(host, browser);
        Assert.Equal(TableName, await Eventually.Until(() => host.Frames.InvokeAsync(_ => BallAtRest()), name => name is not null, "the ball to be placed again"));
        Vector3 again = await host.Frames.InvokeAsync(_ => Ball().Position);
        // Only X and Y are compared, each to within 0.001; the ball's depth is not part of the
        // promise.
        Assert.Equal(left.X, again.X, 0.001f);
        Assert.Equal(left.Y, again.Y, 0.001f);

        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath("playroom-ball-on-table.png") });
    }

    [BrowserFact]
    public async Task The_frog_costume_dropped_on_a_kid_or_a_grown_up_covers_them_from_their_feet()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(WideWidth, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, PlayroomScene, WideWidth, Height);
        await host.Frames.InvokeAsync(_ =>
        {
            PlayroomDrops.BringIn<CharacterBehaviour>(PlayroomDrops.KidGuid, new Vector3(-1.5f, -3.2f, 15f));
            return PlayroomDrops.BringIn<CharacterBehaviour>(PlayroomDrops.GrownUpGuid, new Vector3(5.5f, -3.2f, 15f));
        });
        // The figures get 60 frames to settle, because the bounds measured next are the yardstick
        // for all three costume drops.
        await SceneTouches.FramesAsync(host, 60);
        foreach (string wearer in new[] { PlayroomDrops.KidGuid, PlayroomDrops.GrownUpGuid })
        {
            // The wearer as it stands, before the costume hides it.
            Bounds figure = await host.Frames.InvokeAsync(_ => SceneTouches.Drawn(PlayroomDrops.Placed<CharacterBehaviour>(wearer).Node));
            // Let go over the wearer's body, as a costume is put on; it stands on the feet, whatever height it was let go at.
            var misses = new List<string>();
            foreach (float height in new[] { 0.3f, 0.5f, 0.7f })
            {
                // The point is the figure's middle in x and a share of its height above the feet
                // in y: for a figure drawn from -3 to 1, a height of 0.3 gives -3 + 4 * 0.3 =
                // -1.8.
                var at = new Vector3((figure.Min.X + figure.Max.X) / 2f, figure.Min.Y + ((figure.Max.Y - figure.Min.Y) * height), 0f);
                // Bounds of zero size shrink the target to that single point, so the height under
                // test is the one aimed at and not some other spot on the body.
                await SceneTouches.DropLikeChildOverAsync(host, browser, Costume, _ => new Bounds(at, Vector3.Zero), new ChildDrop(0.5f, 0f));
                string? miss = await host.Frames.InvokeAsync(world =>
                {
                    IObject costume = Costume(world);
                    Bounds worn = SceneTouches.Drawn(costume.Node);
                    // The costume must belong to this wearer, start within 0.15 of the feet and
                    // reach to less than 0.5 below the top of the head. For a figure drawn from -3
                    // to 1, its bottom must lie between -3.15 and -2.85 and its top above 0.5.
                    return costume.parent == PlayroomDrops.Placed<CharacterBehaviour>(wearer) && MathF.Abs(worn.Min.Y - figure.Min.Y) < 0.15f && worn.Max.Y > figure.Max.Y - 0.5f
                        ? null
                        : $"{PlayroomDrops.HolderOf(costume)}, drawn {worn.Min.Y:0.00}..{worn.Max.Y:0.00} over a figure drawn {figure.Min.Y:0.00}..{figure.Max.Y:0.00}";
                });
                if (miss != null)
                {
                    misses.Add($"let go at {height:0.0} of its height: {miss}");
                }
            }

            // Asserted once per wearer, so a failure on the kid ends the test before the grown-up
            // is tried.
            Assert.True(misses.Count == 0, $"the frog costume on {wearer}:\n{string.Join("\n", misses)}");
            await SceneTouches.FramesAsync(host, 60);
            await BrowserArtifacts.ShootAsync(host, browser, $"playroom-frog-costume-{(wearer == PlayroomDrops.KidGuid ? "kid" : "grown-up")}.png");
        }
    }

    private static IObject Costume(World world) => PlayroomDrops.Named(world, "Frog Costume");

    /// <summary>
    /// More than one object may be called Cup; the one that started furthest left is meant.
    /// StartPosition is used rather than Position so that the choice stays the same while the cup
    /// is carried about.
    /// </summary>
    private static IObject ShelfCup(World world) => Expect.NotNull(world.FindAll<IObject>().Where(static o => o.Name == "Cup").MinBy(static o => o.StartPosition.X));

    private static IObject Blocks(World world) => PlayroomDrops.Named(world, "Blocks");

    private static SceneNode Surface(World world, string name) => world.FindAll<IEGroundSurface>().Single(s => s.Name == name).Node;

    /// <summary>
    /// Answers the way AllSixAsync wants it: null when the named holder has the item, otherwise
    /// where it is. A cup on the wall shelf asked about "Wall Shelf" gives null; asked about
    /// "Basket" it gives "on Wall Shelf".
    /// </summary>
    private static string? HeldBy(IObject item, string holder) => item.parent is { } p && p.Name == holder ? null : PlayroomDrops.HolderOf(item);

    [BrowserFact]
    public async Task The_kid_in_a_hat_with_a_cup_draws_seated_on_the_chair_and_asleep_in_the_bed()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(WideWidth, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(WideWidth, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        // Loads the selection scene by a direct call, passing over the home and town screens; only
        // the playroom's own tile is tapped in this test.
        await host.Frames.InvokeAsync(_ => GameManager_2.LoadScene(SelectionScene, null));
        await WaitForScene(host, SelectionScene);
        await OpenPlayroomAsync(host, browser);

        Assert.Equal(CharacterState.SIT, await host.Frames.InvokeAsync(world =>
        {
            CharacterBehaviour kid = BringInKid(world);
            kid.OnHandleInteractee(world.FindAll<IObject>().Single(static o => o.Name == "Hat"));
            // The hat is given to the character itself, but the cup goes to a hand: the first part
            // that is a CharacterHand and not the left one. Any cup will do, hence First, while
            // the hat has to be the only one.
            kid.parts.OfType<CharacterHand>().First(static h => !h.isLeftHand).OnHandleInteractee(world.FindAll<IObject>().First(static o => o.Name == "Cup"));
            IOChair chair = world.FindAll<IOChair>().Single();
            IObject teddy = world.FindAll<IObject>().Single(static o => o.Name == "Teddy Bear");
            // The teddy sits on the chair when the room is laid out, and an occupied chair refuses
            // the kid, so it is detached and moved away before the interaction.
            teddy.SetParent(null, null);
            teddy.Position = new Vector3(-3f, -4.5f, 6f);
            kid.SimulateInteractionWith(chair);
            // Read in the same call as the interaction, so the state has to change at once; only
            // the drawn pose needs the frames waited for below.
            return kid.CurrentStateName;
        }));
        await ScreenshotAfterAsync(host, browser, 90, "playroom-kid-seated.png");

        Assert.Equal(CharacterState.SLEEP, await host.Frames.InvokeAsync(world =>
        {
            // BringInKid filed the kid in paletteObjects, and Single expects no other character
            // there. The kid still sits on the chair at this point, so this also covers going from
            // seat to bed.
            CharacterBehaviour kid = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().Single();
            kid.SimulateInteractionWith(world.FindAll<IEBed>().Single());
            return kid.CurrentStateName;
        }));
        await ScreenshotAfterAsync(host, browser, 90, "playroom-kid-asleep.png");
    }

    private static async Task ScreenshotAfterAsync(RunningHost host, BrowserSession browser, int frames, string name)
    {
        // The target frame is fixed up front: at frame 500 with 90 to wait, it is 590. The world
        // has to reach it first, then the page has to draw it, or the picture could show an
        // earlier pose.
        long until = await host.Frames.InvokeAsync(world => world.Clock.FrameCount) + frames;
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount >= until), "the pose to settle");
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {until}");
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath(name) });
    }

    /// <summary>The kid put into the room as the palette puts a character it lets go: built by the scene's database, placed and filed as standing there.</summary>
    private static CharacterBehaviour BringInKid(World world)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        CharacterBehaviour kid = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).database.GetCharacterByGuid<CharacterBehaviour>(KidGuid));
        // Follows the same order as PlayroomDrops.BringIn: parent, system and activation come
        // before PlaceInsideScene, and the kid is filed last.
        kid.Node.SetParent(system.Node);
        kid.SetISystem(system);
        kid.Node.SetActive(true);
        // The place is handed over as JSON under the key "pos", so the vector has to go through
        // JsonHelper first.
        kid.PlaceInsideScene(new JsonObject { ["pos"] = JsonHelper.ToJson(new Vector3(-1.5f, -2.4f, 17.5f)) });
        // Without this entry the sleeping step could not find the kid again, since it searches
        // paletteObjects.
        system.gameplay.paletteObjects.Add(kid);
        ISystemTab.AddObjectTo(kid, system.gameplay.Tab);
        return kid;
    }

    /// <summary>
    /// Drops the depth, as the camera's WorldToScreen is given a flat point here.
    /// </summary>
    private static Vector2 TilePoint(Vector3 position) => new(position.X, position.Y);

    /// <summary>The middle of a UI element, in page pixels.</summary>
    private static Vector2 UiPoint(World world, string name)
    {
        PlayIsles.Engine.UI.UiRect rect = world.FindAll<PlayIsles.Engine.UI.UiRect>().Single(r => r.Name == name);
        Vector2 center = rect.ScreenRect.Center;
        // No camera is involved, as ScreenRect is in screen pixels already; only y is flipped.
        // With a screen 640 high, a centre at y 100 becomes 540 on the page.
        return new Vector2(center.X, Screen.GetSize(world).Y - center.Y);
    }

    /// <summary>
    /// Taps until a scene starts loading: a tap that lands while a screen is still settling is not yet
    /// taken, as on a phone.
    /// </summary>
    private static async Task TapUntilLoadingAsync(RunningHost host, BrowserSession browser, Func<World, Vector2> where)
    {
        // Has to be read before the first tap: read later, it could already be the new scene's
        // name, and the comparison would never see a change.
        string from = await host.Frames.InvokeAsync(static world => world.Scenes.ActiveScene.Name);

        // A quick change may be over between two looks: a scene other than the tapped one counts too.
        await SceneTouches.TapPageUntilAsync(host, browser, where, world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name != from, "the tap to start a scene");
    }

    /// <summary>
    /// Searches World.Current, so callers use it from code running in the world. Single makes a
    /// missing or doubled ball throw instead of testing the wrong one.
    /// </summary>
    private static IOSimple Ball() => World.Current.FindAll<IOSimple>().Single(static o => o.Name == BallName);

    /// <summary>The name of the ball's holder once it lies still in one, else none.</summary>
    private static string? BallAtRest()
    {
        IOSimple ball = Ball();
        // Null stands for three cases alike: still held, still moving, or lying in no holder. A
        // poll therefore keeps waiting on a loose ball until it times out.
        return !ball.IsSelected && ball.moveCoroutine == null && ball.parent ? Expect.NotNull(ball.parent).Name : null;
    }

    /// <summary>
    /// The active scene's name is not enough by itself: a SceneBuilder must exist and have finished
    /// loading, because callers reach for the room's objects straight afterwards.
    /// </summary>
    private static Task<bool> WaitForScene(RunningHost host, string scene) => Eventually.Until(
        () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading),
        $"the scene '{scene}' to be loaded");

    /// <summary>Taps the playroom's tile with a finger and waits until the room stands.</summary>
    private static async Task OpenPlayroomAsync(RunningHost host, BrowserSession browser)
    {
        await TapUntilLoadingAsync(host, browser, world =>
        {
            // Looked up inside the callback, so the tile's position is read from the live scene
            // when a tap point is asked for, not once beforehand.
            SceneSelectionItem item = world.FindAll<SceneSelectionItem>().Single(static t => t.Name == PlayroomScene);
            return PagePoint(world, new Vector2(item.Node.Position.X, item.Node.Position.Y));
        });
        await WaitForScene(host, PlayroomScene);
    }

    /// <summary>
    /// Picks the ball up by its middle, waits for the lift, then carries it until its pivot is over the
    /// point and lets go. Every finger point goes through the camera as the finger gets there, so it keeps
    /// to its world point should the camera scroll.
    /// </summary>
    private static async Task CarryBallAsync(RunningHost host, BrowserSession browser, Vector2 destination)
    {
        (Vector2 middle, Vector2 press, float pressOffsetY) = await host.Frames.InvokeAsync(world =>
        {
            IOSimple ball = Ball();
            Vector2 grip = new(ball.Position.X, (ball.Bottom + ball.Top) / 2f);
            return (grip, PagePoint(world, grip), ball.Position.Y - grip.Y);
        });
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(_ => Ball() is { IsSelected: true } ball && ball.offset.Y >= pressOffsetY + 1.5f - 0.01f, "the ball to be picked up and lifted");

        const int Steps = 20;
        Vector2 finger = press;
        for (int step = 1; step <= Steps; step++)
        {
            float progress = step / (float)Steps;
            finger = await host.Frames.InvokeAsync(world => PagePoint(world, Vector2.Lerp(middle, destination - Ball().offset, progress)));
            await SceneTouches.MoveAsync(host, browser, finger);
        }

        await SceneTouches.FollowAsync(
            host,
            browser,
            world =>
            {
                IOSimple ball = Ball();
                return (PagePoint(world, destination - ball.offset), Vector2.Distance(new Vector2(ball.Position.X, ball.Position.Y), destination) < 0.02f);
            },
            finger,
            "the ball to follow the finger over the table");
        await SceneTouches.LiftAsync(host, browser);
    }

    /// <summary>Where a world point shows on the page, in CSS pixels from the top-left (device scale 1; the engine's screen y grows upwards).</summary>
    private static Vector2 PagePoint(World world, Vector2 worldPoint)
    {
        Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(worldPoint);
        // On a page 640 high, a screen y of 500 becomes 140.
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    }

    private static string ArtifactPath(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        // Does nothing when the folder is already there, so each picture can ask for its path
        // without checking first.
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
