/*
 * Runs the living room in a live host with a Chromium page in front of it: touches go in through
 * the page, while results are read from the world through `host.Frames.InvokeAsync` and, for the
 * painted stroke, also from screenshot pixels. Each test starts its own host and browser session,
 * enters the room and waits for the toys before touching anything. The first test is one long path
 * whose order matters: scroll to the board, paint, leave and come back, then use the toilet. World
 * positions are turned into page points after each change of view, since a scrolled camera makes
 * earlier points stale.
 */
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
/// page shows it; a grown-up pulled from the palette sits on the toilet, and so does the book a child lets go
/// over it, which flushes it when taken off again.
/// </summary>
[Collection(BrowserCollectionA.Name)]
public sealed class LivingRoomBrowserTests(SharedChromium chromium)
{
    private const string Scene = "LivingRoom";
    /// <summary>
    /// Also the divisor in `RedNear`, which compares it with the screenshot's width to find the
    /// scale, so a test that uses `RedNear` has to open its page at this width.
    /// </summary>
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
        // The finger travels 800 page pixels to the left, which moves the camera to the right; the
        // wait that follows needs the camera beyond x = 3.
        await SceneTouches.SwipeAsync(host, browser, from: new Vector2(900f, 600f), to: new Vector2(100f, 600f));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).Node.Position.X > 3f), "the view to scroll to the board");
        await SceneTouches.StillAsync(host);

        // A stroke across the board's middle, a frame a step; a slow page that made its press a tap draws again.
        for (int stroke = 0; stroke < 3 && !await Painted(host); stroke++)
        {
            // Both ends are worked out again for each attempt. They lie 1.5 units either side of
            // the board's middle, so the line between them crosses the very pixel that `Painted`
            // reads.
            Vector2 from = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position + new Vector3(-1.5f, 0f, 0f));
            Vector2 to = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position + new Vector3(1.5f, 0f, 0f));
            await SceneTouches.PressAsync(host, browser, from);
            for (int step = 1; step <= 24; step++)
            {
                // The press already stands at `from`, so steps begin at 1: step 12 gives 0.5, the
                // middle of the board, and step 24 lands exactly on `to`.
                Vector2 at = Vector2.Lerp(from, to, step / 24f);
                await SceneTouches.MoveAsync(host, browser, at);
            }

            await SceneTouches.LiftAsync(host, browser);
        }

        // The loop also ends after three strokes that left no paint, so the result has to be
        // checked once more here.
        Assert.True(await Painted(host));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-board-stroke.png");

        Vector2 middle = await SceneTouches.PagePointAsync(host, world => Board(world).Node.Position);
        byte[] shot = await File.ReadAllBytesAsync(BrowserArtifacts.PathOf("livingroom-board-stroke.png"));
        DecodedImage image = ImageDecoder.Decode(shot, out string? error) ?? throw new InvalidOperationException(error);
        Assert.True(RedNear(image, middle), $"no red near page point {middle} of the {image.Width}x{image.Height} screenshot");
        // Page y grows downward, so this looks 40 page pixels under the stroke. `RedNear` searches
        // only 4 image pixels each way, so the two searches cannot overlap, and a board that is
        // red all over fails here.
        Assert.False(RedNear(image, middle + new Vector2(0f, 40f)), "red below the stroke");

        // A visit to the attic by the mouse hole and back by its hatch: the board keeps its painting.
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(world => Hidden(world, "Mouse Hole").Node.Position.X));
        // Tapping stops on either sign, a load in progress or the attic already active, so a load
        // that ends between two looks still counts.
        await SceneTouches.TapUntilAsync(host, browser, world => Hidden(world, "Mouse Hole").Node.Position, world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "Attic", "the mouse hole to open the attic");
        await SceneTouches.WaitForScene(host, browser, "Attic");
        await SceneTouches.TapUntilAsync(host, browser, world => Hidden(world, "Hatch").Node.Position, world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Scene, "the hatch to lead back");
        await SceneTouches.WaitForScene(host, browser, Scene);
        // The texture in the world is checked before any picture is taken, which tells a painting
        // that was not restored from one that was restored but not drawn.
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
        // Parent and state are read in one call, so both belong to the same moment. A grown-up
        // that was not placed gives (false, empty), which fails the comparison instead of
        // throwing.
        Assert.Equal((true, CharacterState.SIT), await host.Frames.InvokeAsync(world => PaletteTouches.Placed(grownUp) is { } sitter ? (sitter.parent is IOToilet, sitter.CurrentStateName) : (false, string.Empty)));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-toilet.png");
    }

    [BrowserFact]
    public async Task A_child_sits_the_book_on_the_toilet_which_flushes_when_it_is_taken_off()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);
        await SceneTouches.ViewAsync(host, 1.5f);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // Read before the drop, because only a book that starts on the toilet can be taken off
            // it. Each round asserts that the book ends up seated, so from the second round on
            // this is true and a flush is expected.
            bool wasOnIt = await host.Frames.InvokeAsync(static w => Book(w).parent is IOToilet);
            int mark = heard.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Book(w), static w => Toilet(w).Node, drop);
            // The message is built whether or not the check passes, so the book's position is
            // asked for in every round.
            Assert.True(await host.Frames.InvokeAsync(static w => Book(w).parent is IOToilet), $"the book let go {drop} over the toilet does not sit on it: it lies at {await host.Frames.InvokeAsync(static w => Book(w).Position)}");
            if (wasOnIt)
            {
                await heard.HeardAsync("toilet flush", mark, $"the book taken off the toilet ({drop})");
            }
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<GiftBox>().Count == 1 && world.FindAll<IODrone>().Count == 1), "the toys to be laid out");
    }

    /// <summary>
    /// `Single` throws when there is no match or more than one, so a missing or doubled book stops
    /// the test at the lookup. The lookups below keep the same rule.
    /// </summary>
    private static IObject Book(World world) => world.FindAll<IObject>().Single(static o => o.Name == "Book");

    private static hiddenScene Hidden(World world, string name) => world.FindAll<hiddenScene>().Single(h => h.Name == name);

    private static IOToilet Toilet(World world) => world.FindAll<IOToilet>().Single();

    private static Drawable Board(World world) => world.FindAll<Drawable>().Single();

    private static Task<bool> Painted(RunningHost host) => host.Frames.InvokeAsync(world =>
    {
        Drawable board = Board(world);
        Vector2 pixel = board.WorldToPixelCoordinates(new Vector2(board.Node.Position.X, board.Node.Position.Y));
        // Pixels are stored row by row: with a width of 100, pixel (50, 20) is at 20 * 100 + 50 =
        // 2050. The match is exact, with no tolerance, because this reads the board's own texture
        // and not a rendered picture.
        return Expect.NotNull(board.drawable_texture).Pixels32[((int)pixel.Y * board.PixelWidth) + (int)pixel.X] == new Color32(255, 0, 0);
    });

    /// <summary>Whether a clearly red pixel lies within a few pixels of a page point (the image's rows run bottom to top).</summary>
    private static bool RedNear(DecodedImage image, Vector2 pagePoint)
    {
        // Whole-number division: a 960 pixel wide shot gives 1, a 1920 pixel one gives 2.
        int scale = image.Width / Width;
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                int x = ((int)pagePoint.X * scale) + dx;
                // Turns a page row counted from the top into an image row counted from the bottom:
                // in a shot 640 high at scale 1, page y 100 with `dy` 0 becomes 639 - 100 = 539.
                int y = image.Height - 1 - (((int)pagePoint.Y * scale) + dy);
                // Near an edge the search square reaches outside the image; those places are
                // skipped so that the index below stays within the array.
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }

                // Four bytes to a pixel, red first: (10, 2) in a 960 wide image starts at (1920 +
                // 10) * 4 = 7720.
                int i = ((y * image.Width) + x) * 4;
                // The limits leave room for blending and smoothing in the drawn page. White fails
                // them despite its full red, because its green and blue are high as well.
                if (image.Rgba[i] > 180 && image.Rgba[i + 1] < 90 && image.Rgba[i + 2] < 90)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
