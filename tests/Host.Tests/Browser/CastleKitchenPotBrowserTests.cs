using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle kitchen's stove and cauldron in the page, played by touch: the knob turned off and on,
/// six pumpkins from the crate let go over the cauldron, and the spoon's soup poured into a cup, heard.
/// </summary>
[Collection(BrowserCollectionF.Name)]
public sealed class CastleKitchenPotBrowserTests(SharedChromium chromium)
{
    /// <summary>The pumpkin's colour, which the cauldron's soup takes.</summary>
    private static readonly Color PumpkinColour = new(0.96f, 0.6f, 0.2f, 1f);

    [BrowserFact]
    public async Task A_finger_turns_the_knob_stews_six_pumpkins_let_go_over_the_cauldron_and_spoons_the_soup_into_a_cup_with_a_pour()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        PageSounds sounds = PageSounds.Watch(browser);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await CastleKitchenTouches.EnterAsync(host, browser, 844, 390);
        await BrowserArtifacts.ShootAsync(host, browser, "castle-kitchen-844x390.png");

        await SceneTouches.TapUntilAsync(host, browser, static w => CastleKitchenTouches.Named<IOSwitchingFire_Brackwell>(w, "Knob").Position, static w => !CastleKitchenTouches.Named<IOCookingVessel_Brackwell>(w, "Kettle").IsSteaming, "the knob to put the fire out");
        await SceneTouches.TapUntilAsync(host, browser, static w => CastleKitchenTouches.Named<IOSwitchingFire_Brackwell>(w, "Knob").Position, static w => CastleKitchenTouches.Named<IOCookingVessel_Brackwell>(w, "Kettle").IsSteaming, "the knob to light the fire again");

        foreach (ChildDrop drop in ChildDrop.All)
        {
            // Taken, the pumpkin is used up at once; refused, it would come to rest somewhere.
            await SceneTouches.DropLikeChildAsync(host, browser, static w => CastleKitchenTouches.Dispensed(w, "Pumpkin"), static w => CastleKitchenTouches.Named<IECookingVessel_Brackwell>(w, "Pot").Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => !w.FindAll<IOEatableItem>().Exists(static f => f.Name == "Pumpkin" && (f.IsSelected || f.moveCoroutine != null))), "the pumpkin to be let go");
            Assert.False(await host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Exists(static f => f.Name == "Pumpkin")), $"the pumpkin let go {drop} is used up in the cauldron");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => CastleKitchenTouches.Named<IECookingVessel_Brackwell>(w, "Pot").GetLiquidColor() == PumpkinColour), $"the cauldron to take the pumpkin's colour ({drop})");
        }

        // The spoon held in the soup, then over a cup: the cup fills, and the pour is heard.
        const string cup = "Cup";
        int mark = sounds.Mark();
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IOCutlery_Brackwell>().Single(),
            (static w => CastleKitchenTouches.Named<IECookingVessel_Brackwell>(w, "Pot").Node.Position.AsXY() + new Vector2(-0.3f, 0f), 95),
            (static w => CastleKitchenTouches.Named<IOCup_Brackwell>(w, cup).Position.AsXY() + new Vector2(-0.1f, 0f), 15),
            (static w => CastleKitchenTouches.Named<IECutleryStand_Brackwell>(w, "Cutlery Rail").Node.Position.AsXY() + new Vector2(-0.3f, -0.5f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => CastleKitchenTouches.Named<IOCup_Brackwell>(w, cup).isFilled()), $"the spoon to pour into the {cup}");
        await sounds.HeardAsync(IOCutlery_Brackwell.PourSound, mark, $"the spoon pouring into the {cup}");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOCutlery_Brackwell>().Single().parent is IECutleryStand_Brackwell), "the spoon to hang on its rail again");

        await BrowserArtifacts.ShootAsync(host, browser, "castle-kitchen-poured-844x390.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

}
