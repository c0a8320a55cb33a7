/*
 * Drives the dressing-up room in a browser page at two sizes. The test taps the booth's machine
 * until creator mode comes on, waits for a character on the stage and shows the palette. OffScreen
 * then lists the controls that are cut off or covered, and that list must be empty. Last,
 * characters are pulled up from the palette and let go over the stage, which must end up holding
 * the dropped one. World state is read through host.Frames, by way of accessors in
 * DressUpRoomBrowserTests.
 */
using System.Numerics;
using Character.Creator;
using Common.Scripts.CharacterCreator;
using Core;
using Core.Enitites;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The dressing-up room's dressing screen by a child's hand: a character let go over its stage takes the
/// stage, and the open palette hides none of its tabs and buttons.
/// </summary>
[Collection(BrowserCollectionD.Name)]
public sealed class DressUpScreenBrowserTests(SharedChromium chromium)
{
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(844, 390)]
    public async Task On_the_dressing_screen_the_open_palette_hides_no_tab_and_a_character_let_go_anywhere_over_the_stage_takes_it(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        await DressUpRoomBrowserTests.OpenAsync(host, browser, width, height);
        // The tapping may end while the machine is still switching, so creator mode is not certain
        // here; the next wait covers the rest of the switch.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => DressUpRoomBrowserTests.Machine(world).Node.Position + new Vector3(0f, 3f, 0f),
            static world => DressUpRoomBrowserTests.Machine(world).IsSwitching || DressUpRoomBrowserTests.System().IsCreatorMode,
            "the booth to switch to the dressing screen");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => DressUpRoomBrowserTests.System().IsCreatorMode && !DressUpRoomBrowserTests.Machine(world).IsSwitching && DressUpRoomBrowserTests.Creator().character != null && !DressUpRoomBrowserTests.Creator().IsBusy), "a user-made character to hop onto the stage");
        await PaletteTouches.ShowAsync(host, browser);
        await SceneTouches.FramesAsync(host, 2);
        // Shot before the check, so a failing layout still leaves its picture.
        await BrowserArtifacts.ShootAsync(host, browser, $"dressup-screen-palette-{width}x{height}.png");
        Assert.Empty(await host.Frames.InvokeAsync(static world => OffScreen(world)));

        // The wide page tries the whole set of drops; the narrow one makes a single drop, halfway
        // across.
        IEnumerable<ChildDrop> drops = width == 1280 ? ChildDrop.All : [new ChildDrop(0.5f, 0f)];
        foreach (ChildDrop drop in drops)
        {
            // The drop before may still be moving its character onto the stage, so the next pull
            // waits for that to finish.
            await Eventually.Until(() => host.Frames.InvokeAsync(static _ => !DressUpRoomBrowserTests.Creator().IsBusy), "the stage to be free");
            string guid = await DressUpRoomBrowserTests.FirstOnPageAsync(host);
            Vector2 finger = await DressUpRoomBrowserTests.PullUpAsync(host, browser, guid);
            await SceneTouches.LetGoOverAsync(host, browser, _ => Expect.NotNull(PaletteTouches.Placed(guid)), static world => DressUpRoomBrowserTests.Stage(world), drop, finger, settle: false);
            // Comparing the guid keeps a different character, left from the round before, from
            // passing as this one.
            await Eventually.Until(() => host.Frames.InvokeAsync(_ => DressUpRoomBrowserTests.Creator().character is { } c && c.PreferredGuid == guid), $"the stage to take the character let go {drop}");
        }

        await BrowserArtifacts.ShootAsync(host, browser, $"dressup-stage-{width}x{height}.png");
    }

    /// <summary>The dressing screen's tabs and buttons that the view does not show whole, or shows under the page's back button.</summary>
    private static List<string> OffScreen(World world)
    {
        Vector2 screen = PlayIsles.Engine.Platform.Screen.GetSize(world);
        var hidden = new List<string>();
        SceneNode ui = DressUpRoomBrowserTests.Creator().Node;
        // A missing Tabs or Reset node fails here instead of giving an empty, passing list.
        IEnumerable<SceneNode> controls = Expect.NotNull(ui.FindChild("Tabs")).Children.Append(Expect.NotNull(ui.FindChild("Reset")));
        foreach (SceneNode control in controls)
        {
            PlayIsles.Engine.Maths.Rect rect = Expect.NotNull(control.GetComponent<UiRect>()).ScreenRect;
            // The page's back button stands 8 to 52 pixels from the top-left corner.
            bool underBackButton = rect.XMin < 52f && rect.YMax > screen.Y - 52f;
            // Y grows upwards, so the top edge is screen.Y. On a page 390 high, a control with
            // XMin 40 and YMax 350 is under the back button, as 40 < 52 and 350 > 338. Touching
            // the screen's edge exactly still counts as shown.
            if (rect.XMin < 0f || rect.YMin < 0f || rect.XMax > screen.X || rect.YMax > screen.Y || underBackButton)
            {
                hidden.Add(control.Name);
            }
        }

        return hidden;
    }
}
