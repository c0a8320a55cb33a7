using System.Numerics;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Grindlewick kitchen in the page, played by touch: the pot, the ladle, the glass and the ice-cream machine, the fruit bowl.</summary>
[Collection(BrowserCollectionC.Name)]
public sealed class GrindlewickKitchenBrowserTests(SharedChromium chromium)
{
    private const string Scene = "GrindlewickKitchen";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_cooks_ladles_pours_and_takes_fruit(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLadle>().Count == 1 && world.FindAll<IOEatableItem>().Count == 2 && world.FindAll<IOCutlery>().Count == 2 && world.FindAll<IOChameleon>().Count == 1), "the kitchen to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, $"grindlewick-kitchen-{width}x{height}.png");
        if (play)
        {
            await PlayAsync(host, browser, sounds);
            await BrowserArtifacts.ShootAsync(host, browser, $"grindlewick-kitchen-played-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task PlayAsync(RunningHost host, BrowserSession browser, PageSounds sounds)
    {
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOEatableItem>(w, "Carrot") is { IsParked: false, moveCoroutine: null } carrot && carrot.Node.ActiveInHierarchy), "the carrot to be back on the counter");
            int state = await host.Frames.InvokeAsync(static w => Named<IOCookingPot>(w, "Pot").currentState);
            int beforeCarrot = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOEatableItem>(w, "Carrot"), static w => Named<IOCookingPot>(w, "Pot").Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(w => Named<IOCookingPot>(w, "Pot").currentState != state), $"the carrot let go {drop} to go into the pot");
            await sounds.HeardAsync(Path.GetFileName(IOCookingPot.SoupSound), beforeCarrot, $"the carrot let go {drop} going into the soup");
        }
        int beforeLadle = sounds.Mark();

        IOGlass glass = await host.Frames.InvokeAsync(static w => w.FindAll<IOGlass>().Single(static g => g.parent is not Derived_IEMugHolder));
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IOLadle>().Single(),
            (static w => SpoonOver(w, Named<IOCookingPot>(w, "Pot").Position + new Vector3(0f, 0.9f, 0f)), 45),
            (w => SpoonOver(w, new Vector3(glass.Position.X, glass.Top, 0f)), 45),
            (static w => Named<IELadleStand>(w, "Ladle Stand").Node.Position.AsXY() + new Vector2(-0.4f, -0.3f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => Expect.NotNull(glass.fillerRenderer).Color != PlayIsles.Engine.Maths.Color.Clear), "the ladle to pour into the glass");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IELadleStand>(w, "Ladle Stand").ladles[0] is IOLadle), "the ladle to hang on the stand");
        await sounds.HeardAsync(Path.GetFileName(IOLadle.DipSound), beforeLadle, "the ladle dipped in the soup");
        await sounds.HeardAsync(Path.GetFileName(IOLadle.PourSound), beforeLadle, "the ladle pouring into the glass");

        await SceneTouches.CarryThroughAsync(host, browser, _ => glass, (static w => new Vector2(Named<IOIceCreamMachine>(w, "Ice Cream Machine").Position.X, Named<IOIceCreamMachine>(w, "Ice Cream Machine").Position.Y + 0.3f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Expect.NotNull(Named<IOIceCreamMachine>(w, "Ice Cream Machine").newSlot).IsOccupied()), "the glass to stand in the machine");
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOIceCreamMachine>(w, "Ice Cream Machine").Position + new Vector3(0f, 2f, 0f), w => Expect.NotNull(glass.fillerRenderer).Color == Named<IOIceCreamMachine>(w, "Ice Cream Machine").liquidColor, "the machine to pour");

        IOEatableItem pear = await host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Single(static f => f.parent is IEFruitSpawner));
        await SceneTouches.CarryThroughAsync(host, browser, _ => pear, (static _ => new Vector2(3.0f, -0.4f), 0));

        // The bowl began its wait at the pick-up, so it is over within that wait of the letting go.
        FrameWatch refilled = await FrameWatch.SetAsync(host, static w => w.FindAll<IOEatableItem>().Count(static f => f.Name == "Pear") == 2);
        await refilled.SeenWithinAsync(host, IEFruitSpawner.RefillSeconds, "the bowl to make another pear");

        await FeedTheChameleonAsync(host, browser);
        await SceneTouches.TapAsync(host, browser, static w => Named<IOInstantiate>(w, "Cookie Jar").Position + new Vector3(0f, 0.6f, 0f));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Exists(static c => c.Name.Contains("Cookie", StringComparison.Ordinal) && c.parent is IETableTop)), "a tapped-out cookie to lie in front of the jar");
        await SceneTouches.CarryThroughAsync(host, browser, static w => Fork(w), (static _ => new Vector2(4.2f, -0.4f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Fork(w).parent is IETableTop && Fork(w).Node.LocalRotation == Quaternion.Identity), "the fork to lie on the table, untilted");

        // Left and entered again, the ice cream is still in its glass and the chameleon keeps the cookie's colour.
        (PlayIsles.Engine.Maths.Color iceCream, PlayIsles.Engine.Maths.Color skin) = await host.Frames.InvokeAsync(_ => (Expect.NotNull(glass.fillerRenderer).Color, Skin(glass.World)));
        await SceneTouches.LeaveAndComeBackAsync(host, browser, Scene);
        (PlayIsles.Engine.Maths.Color glassAgain, PlayIsles.Engine.Maths.Color skinAgain) = await host.Frames.InvokeAsync(static w =>
            (InTheMachine(w) is { } inMachine ? Expect.NotNull(inMachine.fillerRenderer).Color : throw new Xunit.Sdk.XunitException("No glass stands in the ice-cream machine: " + string.Join("; ", w.FindAll<IOGlass>().Select(static g => $"{g.Name} on {(g.parent == null ? "none" : g.parent.Name)} at {g.Position}"))), Skin(w)));
        Assert.True(Near(iceCream, glassAgain), $"The ice cream made in its glass ({iceCream}) is gone after leaving and coming back ({glassAgain}).");
        Assert.True(Near(skin, skinAgain), $"The chameleon fed a cookie ({skin}) has its own colour again after leaving and coming back ({skinAgain}).");
    }

    private static IOGlass? InTheMachine(World world) => world.FindAll<IOGlass>().Find(g => g.Node.IsChildOf(Named<IOIceCreamMachine>(world, "Ice Cream Machine").Node));

    private static PlayIsles.Engine.Maths.Color Skin(World world) =>
        Expect.NotNull(Expect.NotNull(Named<IOChameleon>(world, "Chameleon").Node.FindChild("Body")).GetComponent<SpriteRenderer>()).Color;

    private static bool Near(PlayIsles.Engine.Maths.Color a, PlayIsles.Engine.Maths.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.02f;

    /// <summary>One touch on the cookie jar takes a cookie, carried to the chameleon, which eats it and turns the cookie's colour.</summary>
    private static async Task FeedTheChameleonAsync(RunningHost host, BrowserSession browser)
    {
        PlayIsles.Engine.Maths.Color? fed = null;

        // The eating picture shows for a second only, less than a loaded machine may run between two looks.
        FrameWatch eats = await FrameWatch.SetAsync(host, static w => Expect.NotNull(Named<IOChameleon>(w, "Chameleon").eatingAnimation).ActiveSelf);
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            w =>
            {
                IOEatableItem? cookie = w.FindAll<IOEatableItem>().Find(static f => f.IsSelected);
                if (cookie == null)
                {
                    return Named<IOInstantiate>(w, "Cookie Jar");
                }

                fed = cookie.eatableColor;
                return cookie;
            },
            (static w => new Vector2(Named<IOChameleon>(w, "Chameleon").Position.X, Named<IOChameleon>(w, "Chameleon").Bottom + 0.3f), 0));
        await eats.SeenAsync(host, "the chameleon to eat the cookie");
        await Eventually.Until(
            () => host.Frames.InvokeAsync(w =>
            {
                IOChameleon chameleon = Named<IOChameleon>(w, "Chameleon");
                PlayIsles.Engine.Maths.Color skin = Expect.NotNull(Expect.NotNull(chameleon.Node.FindChild("Body")).GetComponent<SpriteRenderer>()).Color;
                return fed is { } colour && MathF.Abs(skin.R - colour.R) + MathF.Abs(skin.G - colour.G) + MathF.Abs(skin.B - colour.B) < 0.01f;
            }),
            "the chameleon to take the cookie's colour");
    }

    private static IOCutlery Fork(World world) => world.FindAll<IOCutlery>().Single(static c => c.Name == "Fork");

    private static Vector2 SpoonOver(World world, Vector3 target)
    {
        IOLadle ladle = world.FindAll<IOLadle>().Single();
        Vector3 spoon = Expect.NotNull(ladle.spoonCollider).Node.Position - ladle.Position;
        return new Vector2(target.X - spoon.X, target.Y - spoon.Y);
    }

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}

internal static class VectorXY
{
    public static Vector2 AsXY(this Vector3 v) => new(v.X, v.Y);
}
