using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>Fingers on a game scene in the page: taps on world points, swipes and strokes, and waits for the view and the scene.</summary>
internal static class SceneTouches
{
    /// <summary>How many frames after the finger lifts a tap has to be taken before it counts as lost (two seconds of game time).</summary>
    public const int TapTakenFrames = 120;

    /// <summary>How many moves (a frame each) a carry takes from the press to its goal: a fifth of a second, a child's quick drag.</summary>
    public const int DragMoves = 12;

    /// <summary>How many frames a thing let go may take to come to rest: ten seconds of game time.</summary>
    public const int RestFrames = 600;

    /// <summary>The page point (y down) showing a world point.</summary>
    public static Task<Vector2> PagePointAsync(RunningHost host, Func<World, Vector3> where) => host.Frames.InvokeAsync(world => PagePoint(world, where(world)));

    private static Vector2 PagePoint(World world, Vector3 at)
    {
        Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(new Vector2(at.X, at.Y));
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    }

    /// <summary>The page point (y down) at the middle of a UI element.</summary>
    public static Vector2 UiPagePoint(SceneNode element)
    {
        Vector2 center = Expect.NotNull(element.GetComponent<UiRect>()).ScreenRect.Center;
        return new Vector2(center.X, Screen.GetSize(element.World).Y - center.Y);
    }

    /// <summary>How many frames a tap holds the finger down: a twentieth of a second, as a quick child's tap.</summary>
    public const int TapHeldFrames = 3;

    public static async Task TapAsync(RunningHost host, BrowserSession browser, Func<World, Vector3> where) => await TapPageAsync(host, browser, await PagePointAsync(host, where));

    /// <summary>A tap on a page point (y down): down for <see cref="TapHeldFrames"/> frames, then up.</summary>
    private static async Task TapPageAsync(RunningHost host, BrowserSession browser, Vector2 point)
    {
        await PressAsync(host, browser, point);
        await host.StepAsync(TapHeldFrames - 1);
        await LiftAsync(host, browser);
    }

    /// <summary>
    /// Taps a world point until <paramref name="taken"/> holds: a tap that lands while a screen is still
    /// settling, or a press the game does not take, is not taken, as on a phone.
    /// </summary>
    public static Task TapUntilAsync(RunningHost host, BrowserSession browser, Func<World, Vector3> where, Func<World, bool> taken, string what) =>
        TapPageUntilAsync(host, browser, world => PagePoint(world, where(world)), taken, what);

    /// <summary>
    /// Taps a page point (y down) until <paramref name="taken"/> holds, as <see cref="TapUntilAsync"/>. A tap
    /// that is not taken within <see cref="TapTakenFrames"/> frames of the finger's lifting is tried again:
    /// a budget of frames, so a loaded machine, which slows the frames too, does not make a taken tap look
    /// lost, and a lost one costs a fraction of a second.
    /// </summary>
    public static async Task TapPageUntilAsync(RunningHost host, BrowserSession browser, Func<World, Vector2> where, Func<World, bool> taken, string what)
    {
        const int Attempts = 4;
        for (int attempt = 1; ; attempt++)
        {
            await TapPageAsync(host, browser, await host.Frames.InvokeAsync(where));
            long? liftedAt = null;
            bool? outcome = await Eventually.Until(
                () => host.Frames.InvokeAsync(world =>
                {
                    if (taken(world))
                    {
                        return true;
                    }

                    if (world.Input.PointerCount > 0)
                    {
                        return (bool?)null;
                    }

                    // Read and written on the frame thread only.
                    liftedAt ??= world.Clock.FrameCount;
                    return world.Clock.FrameCount > liftedAt + TapTakenFrames ? false : null;
                }),
                static result => result.HasValue,
                what);
            if (outcome == true)
            {
                return;
            }

            if (attempt == Attempts)
            {
                throw new TimeoutException($"Timed out waiting for {what}: {Attempts} taps were not taken.");
            }
        }
    }

    /// <summary>A finger drawn from one page point to another in twenty steps, a frame apiece.</summary>
    public static async Task SwipeAsync(RunningHost host, BrowserSession browser, Vector2 from, Vector2 to)
    {
        await PressAsync(host, browser, from);
        for (int step = 1; step <= 20; step++)
        {
            await MoveAsync(host, browser, Vector2.Lerp(from, to, step / 20f));
        }

        await LiftAsync(host, browser);
    }

    /// <summary>A finger goes down on a page point (y down); returns once the world holds it.</summary>
    public static async Task PressAsync(RunningHost host, BrowserSession browser, Vector2 point)
    {
        await browser.TouchAsync("touchStart", (1, point.X, point.Y));
        await FingersAsync(host, 1, "the finger to reach the world");
    }

    /// <summary>
    /// The finger held down moves to a page point, and the frame that applies the move runs: while a
    /// finger is down the test host runs a frame only for the page's input or when asked, so a drag
    /// lasts a frame a move however loaded the machine is.
    /// </summary>
    public static Task MoveAsync(RunningHost host, BrowserSession browser, Vector2 point) => MoveFingersAsync(host, browser, (1, point.X, point.Y));

    /// <summary>Every finger held down moves to its page point, and the frame that applies the moves runs (see <see cref="MoveAsync"/>).</summary>
    public static async Task MoveFingersAsync(RunningHost host, BrowserSession browser, params (int Id, double X, double Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(browser);
        long before = await host.Frames.InvokeAsync(static world => world.Clock.FrameCount);
        await browser.TouchAsync("touchMove", points);
        await InputFrameAsync(host, before);
    }

    /// <summary>The finger lifts; returns once the world has let it go.</summary>
    public static async Task LiftAsync(RunningHost host, BrowserSession browser)
    {
        await browser.TouchAsync("touchEnd");
        await FingersAsync(host, 0, "the finger to lift");
    }

    /// <summary>Waits, looking every millisecond, until the world holds <paramref name="count"/> fingers: a gesture waits for it at every press and lift.</summary>
    private static async Task FingersAsync(RunningHost host, int count, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (await host.Frames.InvokeAsync(static world => world.Input.PointerCount) != count)
        {
            if (waited.Elapsed > Eventually.DefaultTimeout)
            {
                throw new TimeoutException($"Timed out waiting for {what}.");
            }

            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Waits for the frame that applies a move the page sends at its next animation frame. A move the
    /// browser does not pass on (to where the finger already is) gets a frame of its own after a moment,
    /// as the finger would stay a frame where it was.
    /// </summary>
    private static async Task InputFrameAsync(RunningHost host, long before)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (await host.Frames.InvokeAsync(static world => world.Clock.FrameCount) <= before)
        {
            if (waited.Elapsed > TimeSpan.FromMilliseconds(250))
            {
                await host.StepAsync(1);
                return;
            }

            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Keeps the held finger on a goal that shifts as the thing trails it (asked afresh each frame) until
    /// the thing is there, a frame at a time; returns where the finger ended.
    /// </summary>
    public static async Task<Vector2> FollowAsync(RunningHost host, BrowserSession browser, Func<World, (Vector2 Goal, bool There)> probe, Vector2 finger, string what, int maxFrames = 600)
    {
        for (int frame = 0; ; frame++)
        {
            (Vector2 goal, bool there) = await host.Frames.InvokeAsync(probe);
            if (there)
            {
                return finger;
            }

            if (frame == maxFrames)
            {
                throw new TimeoutException($"Timed out waiting for {what}: not there after {maxFrames} frames.");
            }

            if (Vector2.Distance(goal, finger) > 0.5f)
            {
                finger = goal;
                await MoveAsync(host, browser, finger);
            }
            else
            {
                await host.StepAsync(1);
            }
        }
    }

    /// <summary>
    /// A finger presses <paramref name="item"/> at its middle (moved sideways by <paramref name="gripX"/>),
    /// waits for the lift, carries it until its bottom is at <paramref name="bottom"/> and lets go there.
    /// Every finger point goes through the camera as the finger gets there, so it keeps to its world
    /// point should the view scroll under it. Unless <paramref name="settle"/> is false (the object goes
    /// away: into a bin, through a teleporter), it waits until the object has come to rest.
    /// </summary>
    public static async Task CarryAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Vector2 bottom, float gripX = 0f, bool settle = true)
    {
        (Vector2 grip, Vector2 press, float liftedFrom) = await host.Frames.InvokeAsync(world =>
        {
            IObject held = item(world);
            Vector2 middle = new(held.Position.X + gripX, (held.Bottom + held.Top) / 2f);
            return (middle, PagePoint(world, new Vector3(middle, 0f)), held.Position.Y - middle.Y);
        });
        await PressAsync(host, browser, press);
        await host.StepUntilAsync(world => item(world) is { IsSelected: true } held && held.offset.Y >= liftedFrom + 1.5f - 0.01f, "the object to be picked up and lifted");

        // The held offset already keeps where the finger gripped, sideways too.
        Vector2 FingerTarget(IObject held) => new Vector2(bottom.X, bottom.Y + (held.Position.Y - held.Bottom)) - held.offset;
        await CarryAndHoldAsync(
            host,
            browser,
            item,
            grip,
            press,
            (_, held) => FingerTarget(held),
            (_, held) => Math.Abs(held.Bottom - bottom.Y) < 0.05f && Math.Abs(held.Position.X - bottom.X) < 0.05f,
            "the object to follow the finger");
        await LiftAsync(host, browser);
        if (settle)
        {
            await host.StepUntilAsync(world => item(world) is { IsSelected: false, moveCoroutine: null }, "the object to come to rest", RestFrames);
        }
    }

    /// <summary>
    /// A child's drop: a finger presses <paramref name="item"/> where it is drawn, carries it over the
    /// picture of <paramref name="target"/> and lets go as soon as the drawn thing stands where
    /// <paramref name="drop"/> aims (its middle across the picture, its bottom above the picture's top),
    /// give or take what a hand does, rather than waiting for it to reach a point exactly. Unless
    /// <paramref name="settle"/> is false (the thing goes away), it waits until the thing has come to rest.
    /// </summary>
    public static Task DropLikeChildAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Func<World, SceneNode> target, ChildDrop drop, bool settle = true) =>
        DropLikeChildOverAsync(host, browser, item, world => Drawn(target(world)), drop, settle);

    /// <summary>A child's drop over a box of the world rather than a node's picture (a point on a body, say).</summary>
    public static async Task DropLikeChildOverAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Func<World, Bounds> over, ChildDrop drop, bool settle = true)
    {
        Vector2 press = await host.Frames.InvokeAsync(world =>
        {
            Bounds drawn = Drawn(item(world).Node);
            return PagePoint(world, (drawn.Min + drawn.Max) / 2f);
        });
        await PressAsync(host, browser, press);
        await host.StepUntilAsync(world => item(world).IsSelected, "the thing to be picked up");
        await LetGoOverAsync(host, browser, item, over, drop, press, settle);
    }

    /// <summary>
    /// The rest of a child's drop (<see cref="DropLikeChildAsync"/>) for a thing a finger already holds at
    /// the page point <paramref name="finger"/>: a character pulled up out of a palette, say.
    /// </summary>
    public static Task LetGoOverAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Func<World, SceneNode> target, ChildDrop drop, Vector2 finger, bool settle = true) =>
        LetGoOverAsync(host, browser, item, world => Drawn(target(world)), drop, finger, settle);

    /// <summary>
    /// <see cref="LetGoOverAsync(RunningHost, BrowserSession, Func{World, IObject}, Func{World, SceneNode}, ChildDrop, Vector2, bool)"/>
    /// over a box of the world rather than a node's picture: a receiver drawn as part of another picture.
    /// </summary>
    public static async Task LetGoOverAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Func<World, Bounds> over, ChildDrop drop, Vector2 finger, bool settle = true)
    {
        // A child sees where the thing is drawn, not its collider: the aim follows the picture.
        Vector2 Aim(World world, IObject held)
        {
            Bounds picture = over(world);
            Bounds drawn = Drawn(held.Node);
            float x = picture.Min.X + ((picture.Max.X - picture.Min.X) * drop.Across);
            float y = picture.Max.Y + drop.Above;
            return new Vector2(x - ((drawn.Min.X + drawn.Max.X) / 2f), y - drawn.Min.Y);
        }

        // Where the finger goes for the thing to stand at the aim: its position moved by the aim, less
        // the offset the lift keeps between the finger and the thing.
        Vector2 FingerGoal(World world, IObject held) => new Vector2(held.Position.X, held.Position.Y) + Aim(world, held) - held.offset;

        Vector2 grip = await host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).ScreenToWorld(new Vector2(finger.X, Screen.GetSize(world).Y - finger.Y)));

        // The thing trails the finger (and a character grows as it leaves a palette): the finger keeps to
        // the aim until the drawn thing is within a child's eye of it (a fifth of a unit), then lifts.
        await CarryAndHoldAsync(host, browser, item, grip, finger, FingerGoal, (world, held) => Aim(world, held).Length() < 0.2f, $"the thing to be carried over the target ({drop})");
        await LiftAsync(host, browser);
        if (settle)
        {
            await host.StepUntilAsync(world => item(world) is { IsSelected: false, moveCoroutine: null }, "the thing to come to rest", RestFrames);
        }
    }

    /// <summary>
    /// The held finger is drawn from <paramref name="grip"/> (a world point) to where <paramref name="goal"/>
    /// puts it, in <see cref="DragMoves"/> moves, then kept on that goal as the thing trails it until
    /// <paramref name="there"/> holds; the finger stays down.
    /// </summary>
    private static async Task CarryAndHoldAsync(
        RunningHost host,
        BrowserSession browser,
        Func<World, IObject> item,
        Vector2 grip,
        Vector2 finger,
        Func<World, IObject, Vector2> goal,
        Func<World, IObject, bool> there,
        string what)
    {
        for (int step = 1; step <= DragMoves; step++)
        {
            float progress = step / (float)DragMoves;
            finger = await host.Frames.InvokeAsync(world => PagePoint(world, new Vector3(Vector2.Lerp(grip, goal(world, item(world)), progress), 0f)));
            await MoveAsync(host, browser, finger);
        }

        await FollowAsync(
            host,
            browser,
            world =>
            {
                IObject held = item(world);
                return (PagePoint(world, new Vector3(goal(world, held), 0f)), there(world, held));
            },
            finger,
            what);
    }

    /// <summary>The world box a node and its children are drawn in (sprites, meshes and skinned sprites that show).</summary>
    public static Bounds Drawn(SceneNode node)
    {
        Bounds box = default;
        bool any = false;
        foreach (SpriteRenderer sprite in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false))
        {
            if (sprite.Enabled && sprite.Sprite != null)
            {
                Add(sprite.Bounds);
            }
        }

        foreach (SpriteMesh mesh in node.GetComponentsInChildren<SpriteMesh>(includeInactive: false))
        {
            Add(mesh.Bounds);
        }

        foreach (SkinnedSprite skinned in node.GetComponentsInChildren<SkinnedSprite>(includeInactive: false))
        {
            Add(skinned.Bounds);
        }

        return any ? box : new Bounds(node.Position, Vector3.Zero);

        void Add(Bounds piece)
        {
            if (any)
            {
                box.Encapsulate(piece);
            }
            else
            {
                box = piece;
                any = true;
            }
        }
    }

    /// <summary>Turns the view to a world x and waits until it rests there.</summary>
    public static async Task ViewAsync(RunningHost host, float x)
    {
        await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).scrollingListner).ChangeCameraPosition(new Vector3(x, 0f, 0f)));
        await StillAsync(host);
    }

    /// <summary>
    /// A finger presses <paramref name="item"/> at its middle, waits for the pick-up and the lift, then for
    /// each leg carries it until its position is at the leg's destination (asked afresh each step, in
    /// world units) and holds it there the leg's frames; then it lets go.
    /// </summary>
    public static async Task CarryThroughAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, params (Func<World, Vector2> Destination, int HoldFrames)[] legs)
    {
        (Vector2 grip, Vector2 press) = await host.Frames.InvokeAsync(world =>
        {
            IObject held = item(world);
            Vector2 middle = new((held.Left + held.Right) / 2f, (held.Bottom + held.Top) / 2f);
            return (middle, PagePoint(world, new Vector3(middle, 0f)));
        });
        await PressAsync(host, browser, press);
        await host.StepUntilAsync(world => item(world).IsSelected, "the object to be picked up");
        await FramesAsync(host, 30);
        foreach ((Func<World, Vector2> destination, int holdFrames) in legs)
        {
            Vector2 from = grip;
            for (int step = 1; step <= 20; step++)
            {
                float progress = step / 20f;
                Vector2 finger = await host.Frames.InvokeAsync(world =>
                {
                    grip = Vector2.Lerp(from, destination(world) - item(world).offset, progress);
                    return PagePoint(world, new Vector3(grip, 0f));
                });
                await MoveAsync(host, browser, finger);
            }

            await host.StepUntilAsync(
                world =>
                {
                    IObject held = item(world);
                    return Vector2.Distance(new Vector2(held.Position.X, held.Position.Y), destination(world)) < 0.05f;
                },
                "the object to follow the finger");
            await FramesAsync(host, holdFrames);
        }

        await LiftAsync(host, browser);
    }

    /// <summary>Lets <paramref name="frames"/> frames pass in the host (run at once, a finger down or not).</summary>
    public static Task FramesAsync(RunningHost host, int frames) => host.StepAsync(frames);

    /// <summary>Waits until the view has stopped scrolling, so a point taken from the camera is still where it shows.</summary>
    public static async Task StillAsync(RunningHost host)
    {
        float before = float.NaN;
        await Eventually.Until(
            async () =>
            {
                (float x, long frame) = await host.Frames.InvokeAsync(world => (Expect.NotNull(Camera.GetMain(world)).Node.Position.X, world.Clock.FrameCount));
                await host.StepAsync(5);
                bool still = x == before;
                before = x;
                return still;
            },
            "the view to come to rest");
    }

    /// <summary>
    /// Shows the page at the world's screen size, opens the scene selection of the island the registry
    /// puts <paramref name="scene"/> on and taps its tile until that scene is loaded.
    /// </summary>
    public static async Task EnterFromSelectionAsync(RunningHost host, BrowserSession browser, string scene, int width, int height)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        string selection = await host.Frames.InvokeAsync(_ => SelectionOf(scene));
        await host.OpenSceneSelectionAsync(selection: selection);
        await OpenTileAsync(host, browser, scene);
    }

    /// <summary>Leaves <paramref name="scene"/> by the back key (Escape) for its island's scenes, and taps its tile again.</summary>
    public static async Task LeaveAndComeBackAsync(RunningHost host, BrowserSession browser, string scene)
    {
        ArgumentNullException.ThrowIfNull(browser);
        string selection = await host.Frames.InvokeAsync(_ => SelectionOf(scene));
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await WaitForScene(host, browser, selection);
        await OpenTileAsync(host, browser, scene);
    }

    /// <summary>Taps the scene selection's tile of <paramref name="scene"/> until that scene is loaded.</summary>
    private static async Task OpenTileAsync(RunningHost host, BrowserSession browser, string scene)
    {
        await TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == scene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == scene,
            $"the tile of '{scene}' to open it");
        await WaitForScene(host, browser, scene);
    }

    /// <summary>The scene selection of the island whose scenes hold <paramref name="scene"/>.</summary>
    public static string SelectionOf(string scene) =>
        Expect.NotNull(GameManager_2.GameSceneData).gamesss.Single(island => island.sceneName.Exists(entry => entry.sceneName == scene)).levelSelectScene;

    /// <summary>
    /// Waits until <paramref name="scene"/> is entered and the page shows it: in the world the load has
    /// ended and the loading panel is off, and the page has drawn a frame from then on, with no clip
    /// (the start-up logo) over it. Until then a tap lands on the panel and a screenshot shows it.
    /// </summary>
    public static async Task WaitForScene(RunningHost host, BrowserSession browser, string scene)
    {
        ArgumentNullException.ThrowIfNull(browser);
        long entered = await Eventually.Until(
            () => host.Frames.InvokeAsync(world => IsEntered(world, scene) ? world.Clock.FrameCount : -1L),
            static frame => frame >= 0,
            $"the scene '{scene}' to be loaded");
        await browser.Page.WaitForFunctionAsync(
            $"() => window.playIsles.drawnFrame >= {entered} && ![...document.querySelectorAll('video')].some((v) => !v.hidden)");
    }

    /// <summary>Whether <paramref name="scene"/> is loaded and its loading panel off.</summary>
    public static bool IsEntered(World world, string scene)
    {
        SceneBuilder? loader = SceneBuilder.Instance;
        return world.Scenes.ActiveScene.Name == scene && loader != null && !loader.IsSceneLoading
            && (loader.loadingPanel == null || !loader.loadingPanel.ActiveInHierarchy);
    }

    /// <summary>Collects the page's failed requests and console errors from now on.</summary>
    public static List<string> WatchFailures(BrowserSession browser)
    {
        ArgumentNullException.ThrowIfNull(browser);
        var failures = new List<string>();
        browser.Page.RequestFailed += (_, request) => failures.Add(request.Url);
        browser.Page.Console += (_, message) =>
        {
            if (message.Type == "error")
            {
                failures.Add(message.Text);
            }
        };
        return failures;
    }

    /// <summary>No debug label was drawn and nothing <see cref="WatchFailures"/> watches went wrong.</summary>
    public static async Task AssertCleanAsync(BrowserSession browser, List<string> failures)
    {
        ArgumentNullException.ThrowIfNull(browser);
        Assert.Equal(0, await browser.Page.EvaluateAsync<int>("() => window.playIsles.labels || 0"));
        Assert.Empty(failures);
    }
}
