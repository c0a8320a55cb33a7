using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped living room in the page: a finger's stroke on the board is painted into its texture, and the
/// page shows it; a grown-up pulled from the palette sits on the toilet.
/// </summary>
[Collection(BrowserCollectionH.Name)]
public sealed class LivingRoomBrowserTests(SharedChromium chromium)
{
    private const string Scene = "LivingRoom";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task A_stroke_drawn_on_the_board_shows_red_on_the_page_and_a_grown_up_sits_on_the_toilet()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<GiftBox>().Count == 1), "the toys to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom.png");
        await SceneTouches.SwipeAsync(host, browser, from: new Vector2(900f, 600f), to: new Vector2(100f, 600f));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).Node.Position.X > 3f), "the view to scroll to the board");
        await SceneTouches.StillAsync(host);

        // A stroke across the board's middle, a frame a step; a slow page that made its press a tap draws again.
        for (int stroke = 0; stroke < 3 && !await Painted(host); stroke++)
        {
            Vector2 from = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position + new Vector3(-1.5f, 0f, 0f));
            Vector2 to = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position + new Vector3(1.5f, 0f, 0f));
            await browser.TouchAsync("touchStart", (1, from.X, from.Y));
            await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 1), "the finger to reach the world");
            for (int step = 1; step <= 24; step++)
            {
                Vector2 at = Vector2.Lerp(from, to, step / 24f);
                await browser.TouchAsync("touchMove", (1, at.X, at.Y));
                long frame = await host.Frames.InvokeAsync(world => world.Clock.FrameCount);
                await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount > frame), "a frame to pass");
            }

            await browser.TouchAsync("touchEnd");
        }

        Assert.True(await Painted(host));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-board-stroke.png");

        Vector2 middle = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position);
        byte[] shot = await File.ReadAllBytesAsync(BrowserArtifacts.PathOf("livingroom-board-stroke.png"));
        DecodedImage image = ImageDecoder.Decode(shot, out string? error) ?? throw new InvalidOperationException(error);
        Assert.True(RedNear(image, middle), $"no red near page point {middle} of the {image.Width}x{image.Height} screenshot");
        Assert.False(RedNear(image, middle + new Vector2(0f, 40f)), "red below the stroke");

        // A visit to the attic by the mouse hole and back by its hatch: the board keeps its painting.
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(world => Hidden(world, "Mouse Hole").Node.Position.X));
        await SceneTouches.TapUntilAsync(host, browser, world => Hidden(world, "Mouse Hole").Node.Position, world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "Attic", "the mouse hole to open the attic");
        await SceneTouches.WaitForScene(host, browser, "Attic");
        await SceneTouches.TapUntilAsync(host, browser, world => Hidden(world, "Hatch").Node.Position, world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Scene, "the hatch to lead back");
        await SceneTouches.WaitForScene(host, browser, Scene);
        Assert.True(await Eventually.Until(() => Painted(host), "the board's painting to be back"));
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(world => Board(world).Node.Position.X));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-board-after-attic.png");
        middle = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position);
        image = ImageDecoder.Decode(await File.ReadAllBytesAsync(BrowserArtifacts.PathOf("livingroom-board-after-attic.png")), out error) ?? throw new InvalidOperationException(error);
        Assert.True(RedNear(image, middle), $"no red near page point {middle} after the attic");

        // A grown-up pulled onto the toilet sits on its seat, its feet not through the toilet's foot.
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Toilet(world).Node.Position.X));
        await PaletteTouches.ShowAsync(host, browser);
        string grownUp = await PaletteTouches.FirstGrownUpAsync(host);
        await PaletteTouches.PullAsync(host, browser, grownUp, static world => new Vector2(Toilet(world).Node.Position.X, Toilet(world).Top - 0.2f));
        Assert.Equal((true, CharacterState.SIT), await host.Frames.InvokeAsync(world => PaletteTouches.Placed(grownUp) is { } sitter ? (sitter.parent is IOToilet, sitter.CurrentStateName) : (false, string.Empty)));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-toilet.png");
    }

    [BrowserFact]
    public async Task A_child_sits_the_book_on_the_toilet_which_flushes_when_it_is_taken_off()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        HeardSounds heard = HeardSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);
        await SceneTouches.ViewAsync(host, 1.5f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            bool wasOnIt = await host.Frames.InvokeAsync(static w => Book(w).parent is IOToilet);
            int mark = heard.Count;
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Book(w), static w => Toilet(w).Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static w => Book(w).parent is IOToilet), $"the book let go {drop} over the toilet does not sit on it: {await host.Frames.InvokeAsync(static w => $"book at {Book(w).Position} on {Book(w).parent}, collider {Book(w).Bottom}..{Book(w).Top}; toilet drawn {SceneTouches.Drawn(Toilet(w).Node).Min}..{SceneTouches.Drawn(Toilet(w).Node).Max}, collider {Toilet(w).Left},{Toilet(w).Bottom}..{Toilet(w).Right},{Toilet(w).Top}")}");
            if (wasOnIt)
            {
                await heard.HeardAsync("toilet flush", mark, $"the book taken off the toilet ({drop})");
            }
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task The_toy_car_drives_lit_ahead_with_its_engine_and_the_drone_flies_level_humming()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        HeardSounds heard = HeardSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);

        // Driven right and then left, the car's light shines ahead of it, never behind it, from the first frame of a turn.
        float? lastX = null;
        FrameWatch litBehind = await FrameWatch.SetAsync(host, w =>
        {
            IOToyCar car = Car(w);
            float x = car.Position.X;
            bool moving = car.IsSelected && lastX.HasValue && MathF.Abs(x - lastX.Value) > 0.02f;
            bool behind = moving && !LitAhead(w, right: x > lastX!.Value);
            lastX = x;
            return behind;
        });
        int mark = heard.Count;
        Vector2 press = await SceneTouches.PagePointAsync(host, static w => DrawnMiddle(Car(w).Node));
        await browser.TouchAsync("touchStart", (1, press.X, press.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Car(w).IsSelected), "the car to be picked up");
        foreach (float dx in new[] { 200f, -300f })
        {
            Vector2 from = press;
            press += new Vector2(dx, 0f);
            for (int step = 1; step <= 20; step++)
            {
                Vector2 at = Vector2.Lerp(from, press, step / 20f);
                await browser.TouchAsync("touchMove", (1, at.X, at.Y));
                await SceneTouches.FramesAsync(host, 1);
            }

            await BrowserArtifacts.ShootAsync(host, browser, $"livingroom-car-driving-{(dx > 0 ? "right" : "left")}.png");
            string where = await host.Frames.InvokeAsync(static w => $"car drawn {Expect.NotNull(Car(w).GetComponent<SpriteRenderer>()).Bounds.Min}..{Expect.NotNull(Car(w).GetComponent<SpriteRenderer>()).Bounds.Max}, light drawn {SceneTouches.Drawn(Expect.NotNull(Car(w).headLight)).Min}..{SceneTouches.Drawn(Expect.NotNull(Car(w).headLight)).Max}");
            Assert.True(await host.Frames.InvokeAsync(w => LitAhead(w, right: dx > 0)), $"driving {(dx > 0 ? "right" : "left")}, the light is not ahead of the car: {where}");
        }

        await browser.TouchAsync("touchEnd");
        Assert.Null(litBehind.SeenAt);
        await heard.HeardAsync("toy car", mark, "the car driving");

        // Tapped, the drone hums into flight; sent right, it flies level, tipped at most a little.
        mark = heard.Count;
        await SceneTouches.TapUntilAsync(host, browser, static w => DrawnMiddle(Drone(w).Node), static w => Drone(w).state == 1 && Expect.NotNull(Drone(w).canvas).ActiveSelf, "the drone to take off");
        await heard.HeardAsync("drone", mark, "the drone taking off");
        Vector2 right = await host.Frames.InvokeAsync(static w => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Fly(w).buttonRight).Node)));
        await browser.TouchAsync("touchStart", (1, right.X, right.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Expect.NotNull(Fly(w).buttonRight).Ispressed), "the right arrow to be held");
        await SceneTouches.FramesAsync(host, 20);
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-drone-flying-right.png");
        float tilt = await host.Frames.InvokeAsync(static w => TiltDegrees(Drone(w).Node.Rotation));
        await browser.TouchAsync("touchEnd");
        Assert.True(MathF.Abs(tilt) <= 20f, $"the drone sent right flies tipped {tilt} degrees");
        Assert.True(await host.Frames.InvokeAsync(static w => Expect.NotNull(Drone(w).GetComponent<PlayIsles.Engine.Audio.AudioSource>()) is { IsPlaying: true }), "the drone is silent in flight");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task The_gift_unwraps_and_the_cupboard_door_opens_and_shuts_with_their_sounds()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        HeardSounds heard = HeardSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);

        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>().Single().Node.Position.X));
        int mark = heard.Count;
        await SceneTouches.TapUntilAsync(host, browser, static w => DrawnMiddle(w.FindAll<GiftBox>().Single().Node), static w => w.FindAll<GiftBox>().Count == 0 || w.FindAll<GiftBox>().Single().Node.IsDestroyed, "the gift to unwrap");
        await heard.HeardAsync("gift open", mark, "the gift unwrapping");

        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static w => Cupboard(w).Node.Position.X));
        mark = heard.Count;
        await SceneTouches.TapUntilAsync(host, browser, static w => Cupboard(w).Node.Position + new Vector3(0.3f, -0.4f, 0f), static w => Cupboard(w).currentState == 1, "the cupboard to open");
        await heard.HeardAsync("cupboard open", mark, "the cupboard door opening");
        mark = heard.Count;
        await SceneTouches.TapUntilAsync(host, browser, static w => Expect.NotNull(Cupboard(w).TouchCollider).Bounds.Center, static w => Cupboard(w).currentState == 0, "the cupboard to shut");
        await heard.HeardAsync("cupboard close", mark, "the cupboard door shutting");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<GiftBox>().Count == 1 && world.FindAll<IODrone>().Count == 1), "the toys to be laid out");
    }

    /// <summary>The car's light lies ahead of the car's middle, the way it drives.</summary>
    private static bool LitAhead(World world, bool right)
    {
        Bounds car = Expect.NotNull(Car(world).GetComponent<SpriteRenderer>()).Bounds;
        Bounds light = SceneTouches.Drawn(Expect.NotNull(Car(world).headLight));
        float middle = (car.Min.X + car.Max.X) / 2f;
        return right ? light.Min.X > middle && light.Max.X > car.Max.X : light.Max.X < middle && light.Min.X < car.Min.X;
    }

    private static float TiltDegrees(Quaternion rotation) =>
        MathF.Atan2(2f * ((rotation.W * rotation.Z) + (rotation.X * rotation.Y)), 1f - (2f * ((rotation.Y * rotation.Y) + (rotation.Z * rotation.Z)))) * 180f / MathF.PI;

    private static Vector3 DrawnMiddle(SceneNode node)
    {
        Bounds drawn = SceneTouches.Drawn(node);
        return (drawn.Min + drawn.Max) / 2f;
    }

    private static IOToyCar Car(World world) => world.FindAll<IOToyCar>().Single();

    private static IODrone Drone(World world) => world.FindAll<IODrone>().Single();

    private static IOFly Fly(World world) => world.FindAll<IOFly>().Single();

    private static IODoor Cupboard(World world) => world.FindAll<IODoor>().Single();

    private static IObject Book(World world) => world.FindAll<IObject>().Single(static o => o.Name == "Book");

    private static hiddenScene Hidden(World world, string name) => world.FindAll<hiddenScene>().Single(h => h.Name == name);

    private static IOToilet Toilet(World world) => world.FindAll<IOToilet>().Single();

    private static Drawable Board(World world) => world.FindAll<Drawable>().Single();

    private static Task<bool> Painted(RunningHost host) => host.Frames.InvokeAsync(world =>
    {
        Drawable board = Board(world);
        Vector2 pixel = board.WorldToPixelCoordinates(new Vector2(board.Node.Position.X, board.Node.Position.Y));
        return Expect.NotNull(board.drawable_texture).Pixels32[((int)pixel.Y * board.PixelWidth) + (int)pixel.X] == new Color32(255, 0, 0);
    });

    /// <summary>Whether a clearly red pixel lies within a few pixels of a page point (the image's rows run bottom to top).</summary>
    private static bool RedNear(DecodedImage image, Vector2 pagePoint)
    {
        int scale = image.Width / Width;
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                int x = ((int)pagePoint.X * scale) + dx;
                int y = image.Height - 1 - (((int)pagePoint.Y * scale) + dy);
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }

                int i = ((y * image.Width) + x) * 4;
                if (image.Rgba[i] > 180 && image.Rgba[i + 1] < 90 && image.Rgba[i + 2] < 90)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
