using System.Numerics;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Grindlewick kitchen in the page, played by touch: the pot and the ladle (the table's half is <see cref="GrindlewickKitchenTableBrowserTests"/>).</summary>
[Collection(BrowserCollectionF.Name)]
public sealed class GrindlewickKitchenBrowserTests(SharedChromium chromium)
{
    private const string Scene = "GrindlewickKitchen";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_cooks_ladles_and_pours(int width, int height, bool play)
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
            await host.StepUntilAsync(static w => Named<IOEatableItem>(w, "Carrot") is { IsParked: false, moveCoroutine: null } carrot && carrot.Node.ActiveInHierarchy, "the carrot to be back on the counter", maxFrames: 1200);
            int state = await host.Frames.InvokeAsync(static w => Named<IOCookingPot>(w, "Pot").currentState);
            int beforeCarrot = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOEatableItem>(w, "Carrot"), static w => Named<IOCookingPot>(w, "Pot").Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(w => Named<IOCookingPot>(w, "Pot").currentState != state), $"the carrot let go {drop} to go into the pot");
            await sounds.HeardAsync(Path.GetFileName(IOCookingPot.SoupSound), beforeCarrot, $"the carrot let go {drop} going into the soup");
        }

        // The ladle aimed by its spoon as a child aims it: held over the pot it takes the soup, held over the
        // glass it pours it in, and let go over its stand it hangs there again. The glass is emptied in code
        // for the next round.
        IOGlass glass = await host.Frames.InvokeAsync(static w => w.FindAll<IOGlass>().Single(static g => g.parent is not Derived_IEMugHolder));
        foreach (ChildDrop drop in ChildDrop.All)
        {
            int beforeLadle = sounds.Mark();
            Vector2 finger = await ChildHolds.PressAsync(host, browser, Ladle);
            finger = await ChildHolds.HoldOverAsync(host, browser, Ladle, Spoon, static w => SceneTouches.Drawn(Named<IOCookingPot>(w, "Pot").Node), drop, finger, DipFrames);
            Assert.True(await host.Frames.InvokeAsync(static w => Ladle(w).GetLiquidColor() == Named<IOCookingPot>(w, "Pot").GetLiquidColor()), $"The ladle held over the pot ({drop}) took no soup.");
            finger = await ChildHolds.HoldOverAsync(host, browser, Ladle, Spoon, _ => SceneTouches.Drawn(glass.Node), drop, finger, DipFrames);
            await SceneTouches.LetGoOverAsync(host, browser, Ladle, static w => Named<IELadleStand>(w, "Ladle Stand").Node, new ChildDrop(0.5f, 0f), finger);
            Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(glass.fillerRenderer).Color != PlayIsles.Engine.Maths.Color.Clear), $"The ladle held over the glass ({drop}) poured nothing into it.");
            Assert.True(await host.Frames.InvokeAsync(static w => Ladle(w).parent is IELadleStand), $"The ladle let go over its stand after the pour ({drop}) does not hang on it.");
            if (drop == ChildDrop.All[0])
            {
                await sounds.HeardAsync(Path.GetFileName(IOLadle.DipSound), beforeLadle, "the ladle dipped in the soup");
                await sounds.HeardAsync(Path.GetFileName(IOLadle.PourSound), beforeLadle, "the ladle pouring into the glass");
                await BrowserArtifacts.ShootAsync(host, browser, "grindlewick-kitchen-ladled.png");
            }

            if (drop != ChildDrop.All[^1])
            {
                await host.Frames.InvokeAsync(_ => Expect.NotNull(glass.fillerRenderer).Color = PlayIsles.Engine.Maths.Color.Clear);
            }
        }

    }

    /// <summary>
    /// The other half of the kitchen's play, in a page of its own so the two halves run side by side: the
    /// glass into the ice-cream machine, a fruit from the bowl, cookies for the chameleon and the fork on the
    /// table, all found so again after leaving and coming back.
    /// </summary>
    internal static async Task PlayAtTheTableAsync(RunningHost host, BrowserSession browser)
    {
        IOGlass glass = await host.Frames.InvokeAsync(static w => w.FindAll<IOGlass>().Single(static g => g.parent is not Derived_IEMugHolder));

        // The glass let go over the ice-cream machine is set in its slot; taken out again by a drop on the table.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, _ => glass, static w => Named<IOIceCreamMachine>(w, "Ice Cream Machine").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static w => InTheMachine(w) != null), $"The glass let go over the ice-cream machine ({drop}) does not stand in it: on {await host.Frames.InvokeAsync(_ => glass.parent == null ? "nothing" : glass.parent.Name)}.");
            if (drop != ChildDrop.All[^1])
            {
                await SceneTouches.DropLikeChildAsync(host, browser, _ => glass, static w => Named<IETableTop>(w, "Table Top").Node, new ChildDrop(0.25f, 0f));
            }
        }

        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOIceCreamMachine>(w, "Ice Cream Machine").Position + new Vector3(0f, 2f, 0f), w => Expect.NotNull(glass.fillerRenderer).Color == Named<IOIceCreamMachine>(w, "Ice Cream Machine").liquidColor, "the machine to pour");

        // A fruit taken from the bowl and let go over the table lies on it, and the bowl makes another.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => InTheBowl(w) != null), "a pear in the bowl");
            IOEatableItem pear = await host.Frames.InvokeAsync(static w => Expect.NotNull(InTheBowl(w)));
            await SceneTouches.DropLikeChildAsync(host, browser, _ => pear, static w => Named<IETableTop>(w, "Table Top").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(_ => pear.parent is IETableTop), $"The pear let go over the table ({drop}) is on {await host.Frames.InvokeAsync(_ => pear.parent == null ? "nothing" : pear.parent.Name)}.");
            if (drop == ChildDrop.All[0])
            {
                // The bowl began its wait at the pick-up, so it is over within that wait of the letting go.
                FrameWatch refilled = await FrameWatch.SetAsync(host, static w => InTheBowl(w) != null);
                await refilled.SeenWithinAsync(host, IEFruitSpawner.RefillSeconds, "the bowl to make another pear");
            }

            // Cleared away, so the next pear let go at that place does not land on it, nor it hide the bowl's.
            await host.Frames.InvokeAsync(_ => pear.World.Destroy(pear.Node));
        }

        await FeedTheChameleonAsync(host, browser);
        await SceneTouches.TapAsync(host, browser, static w => Named<IOInstantiate>(w, "Cookie Jar").Position + new Vector3(0f, 0.6f, 0f));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Exists(static c => c.Name.Contains("Cookie", StringComparison.Ordinal) && c.parent is IETableTop)), "a tapped-out cookie to lie in front of the jar");

        // The fork, tipped in the hand, let go over the table lies on it, untilted.
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Fork(w), static w => Named<IETableTop>(w, "Table Top").Node, drop);
            Assert.True(await host.Frames.InvokeAsync(static w => Fork(w).parent is IETableTop && Fork(w).Node.LocalRotation == Quaternion.Identity), $"The fork let go over the table ({drop}) does not lie on it, untilted.");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "grindlewick-kitchen-table.png");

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

    /// <summary>
    /// One touch on the cookie jar takes a cookie, let go over the chameleon as a child does, six ways: it eats
    /// each and turns the cookie's colour.
    /// </summary>
    private static async Task FeedTheChameleonAsync(RunningHost host, BrowserSession browser)
    {
        foreach (ChildDrop drop in ChildDrop.All)
        {
            // The eating picture shows for a second only, less than a loaded machine may run between two looks.
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => !Expect.NotNull(Named<IOChameleon>(w, "Chameleon").eatingAnimation).ActiveSelf), "the chameleon to have eaten");
            FrameWatch eats = await FrameWatch.SetAsync(host, static w => Expect.NotNull(Named<IOChameleon>(w, "Chameleon").eatingAnimation).ActiveSelf);
            Vector2 finger = await SceneTouches.PagePointAsync(host, static w => Named<IOInstantiate>(w, "Cookie Jar").Position + new Vector3(0f, 0.6f, 0f));
            await SceneTouches.PressAsync(host, browser, finger);
            await host.StepUntilAsync(static w => w.FindAll<IOEatableItem>().Exists(static f => f.IsSelected), "a cookie to come out of the jar in the finger");
            (IOEatableItem cookie, PlayIsles.Engine.Maths.Color fed) = await host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Find(static f => f.IsSelected) is { } c ? (c, c.eatableColor) : throw new Xunit.Sdk.XunitException("No cookie in the finger."));
            await SceneTouches.LetGoOverAsync(host, browser, _ => cookie, static w => Named<IOChameleon>(w, "Chameleon").Node, drop, finger, settle: false);
            await eats.SeenAsync(host, $"the chameleon to eat the cookie let go over it ({drop})");
            await Eventually.Until(
                () => host.Frames.InvokeAsync(w =>
                {
                    PlayIsles.Engine.Maths.Color skin = Skin(w);
                    return MathF.Abs(skin.R - fed.R) + MathF.Abs(skin.G - fed.G) + MathF.Abs(skin.B - fed.B) < 0.01f;
                }),
                $"the chameleon to take the colour of the cookie let go over it ({drop})");
        }
    }

    private const int DipFrames = (int)(IOLadle.DipSeconds * 60f) + 15;

    private static IOLadle Ladle(World world) => world.FindAll<IOLadle>().Single();

    /// <summary>What a child aims the ladle with: its spoon, the end of the drawn ladle round the spoon.</summary>
    private static Bounds Spoon(World world, IObject ladle)
    {
        Bounds drawn = SceneTouches.Drawn(ladle.Node);
        float x = Expect.NotNull(((IOLadle)ladle).spoonCollider).Node.Position.X;
        return new Bounds(new Vector3(x, (drawn.Min.Y + drawn.Max.Y) / 2f, 0f), new Vector3(0.6f, drawn.Max.Y - drawn.Min.Y, 0f));
    }

    /// <summary>The fruit lying in the bowl, come to rest there (a new one drops into it first).</summary>
    private static IOEatableItem? InTheBowl(World world) => world.FindAll<IOEatableItem>().Find(static f => f.parent is IEFruitSpawner && f.Node.ActiveInHierarchy && f.moveCoroutine == null);

    private static IOCutlery Fork(World world) => world.FindAll<IOCutlery>().Single(static c => c.Name == "Fork");

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}

internal static class VectorXY
{
    public static Vector2 AsXY(this Vector3 v) => new(v.X, v.Y);
}
