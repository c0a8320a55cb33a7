/*
 * Drives the character palette through a running ContentWorld with simulated taps, pulls and
 * swipes, and checks which characters its pages hold against which stand in the room. Each test
 * starts a world, opens the playroom and calls ShowPalette, which must come before any pull or
 * swipe because it waits until a page is built. Placed reads the characters the room's gameplay
 * handler holds, while Guids flattens the pages to identities, built or not. A character pulled
 * out has to move from one list to the other, and back again when returned.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped character palette played in the playroom as a child would: shown, a character pulled onto the chair, the room left and found again, a page turned.</summary>
[LongRunning]
public sealed class PaletteEndToEndTests
{
    /// <summary>
    /// Names looked up under StorageManager.ExternalLocation once the room has been left; the check
    /// passes the name as its message, so a failure says which file is absent.
    /// </summary>
    private static readonly string[] CharacterFiles = ["CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];

    [Fact]
    public void A_character_pulled_up_onto_the_chair_sits_there_after_leaving_and_coming_back_and_is_gone_from_the_pages_that_a_swipe_turns()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        BatchPaletteContent pages = ShowPalette(content);
        Assert.Equal(2, pages.batches.Count);
        Assert.Equal(0, pages.batchIndex);
        Assert.Equal(5, pages.BatchSize);
        Assert.Empty(Placed());

        IOChair chair = content.Find<IOChair>("Chair");
        // The teddy is moved away first because a chair that already holds something refuses a
        // character.
        PlayroomRunTests.DragBottomTo(content, content.Find<IObject>("Teddy Bear"), new Vector2(-4f, -4.6f));
        CharacterBehaviour pulled = pages.batches[0].paletteObjects.OfType<CharacterBehaviour>().First();
        // Kept before leaving, since coming back yields a new object and the guid is what ties the
        // two together.
        string guid = pulled.PreferredGuid;
        content.PullOnto(pulled, new Vector2(chair.Position.X, chair.Bottom + 0.4f), settleFrames: 60);

        Assert.Same(chair, pulled.parent);
        Assert.Equal(CharacterState.SIT, pulled.CurrentStateName);
        Assert.Same(pulled, Assert.Single(Placed()));
        Assert.Equal(Vector3.One, pulled.Node.LocalScale);

        PlayroomRunTests.LeavePlayroom(content);
        Assert.All(CharacterFiles, f => Assert.True(File.Exists(Path.Combine(StorageManager.ExternalLocation, f)), f));

        PlayroomRunTests.OpenPlayroom(content);
        CharacterBehaviour seated = Assert.IsType<CharacterBehaviour>(Assert.Single(Placed()));
        Assert.Equal(guid, seated.PreferredGuid);
        Assert.Same(content.Find<IOChair>("Chair"), seated.parent);
        Assert.Equal(CharacterState.SIT, seated.CurrentStateName);

        pages = ShowPalette(content);
        Assert.Equal(2, pages.batches.Count);
        // Guids also reads placeholders, so this covers the second page although it is not built
        // yet.
        Assert.DoesNotContain(guid, Guids(pages));

        // Seven units to the left, which turns from page 0 to page 1.
        Swipe(content, pages, from: 4f, to: -3f);
        content.StepWhile(() => pages.batchIndex != 1 || !pages.batches[1].IsLoaded, 600);
        Assert.Equal(1, pages.batchIndex);
        // Only the page in view holds real objects: page 1 has been built, and page 0 has gone
        // back to placeholders that keep just the guids.
        Assert.All(pages.batches[1].paletteObjects, static o => Assert.IsNotType<PalettePlaceHolder>(o));
        Assert.All(pages.batches[0].paletteObjects, static o => Assert.IsType<PalettePlaceHolder>(o));
    }

    [Fact]
    public void A_character_let_go_over_the_open_strip_goes_back_into_its_page_at_the_page_scale()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        BatchPaletteContent pages = ShowPalette(content);
        CharacterBehaviour pulled = pages.batches[0].paletteObjects.OfType<CharacterBehaviour>().First();
        // Clear of the chair, which seats a character let go over it.
        content.PullOnto(pulled, new Vector2(-3f, -3.5f), settleFrames: 60);
        Assert.Single(Placed());
        // Two units below the pages' node lies over the open strip, so the release counts as a
        // return and not as a drop in the room.
        PlayroomRunTests.DragBottomTo(content, pulled, new Vector2(-3f, pages.Node.Position.Y - 2.0f), settleFrames: 60);
        Assert.Empty(Placed());
        Assert.Contains(pulled, pages.batches[0].paletteObjects);
        Assert.True(pulled.inPalette);
        // Half size is the scale within a page; the same character stands at full scale once it is
        // in the room.
        Assert.Equal(0.5f, pulled.Node.LocalScale.X, 0.01f);
    }

    [Fact]
    public void The_island_kind_and_favourites_buttons_show_the_other_islands_adults_then_its_kids_then_the_three_user_made_slots()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        CharacterPalette palette = Expect.NotNull(CharacterPalette.Current);
        BatchPaletteContent pages = ShowPalette(content);
        // Spread into an array at once: Guids is lazy, and reading it after the press would give
        // the new island's characters.
        string[] ostrel = [.. Guids(pages)];

        Press(content, palette, Expect.NotNull(palette.worldBtn.transform));
        Assert.Equal(IslandNames.PimburyTown, palette.GetCurrnetIslandName());
        // The sequences are compared in order, so the pages must follow the island's own list as
        // well as hold the same characters.
        Assert.Equal(palette.data[1].adultGUIDs, Guids(pages));
        Assert.DoesNotContain(ostrel[0], Guids(pages));

        Press(content, palette, Expect.NotNull(palette.characterBtn.transform));
        Assert.Equal(CharacterType.KID, palette.database.currentType);
        Assert.Equal(palette.data[1].kidGUIDs, Guids(pages));
        Assert.All(pages.batches[pages.batchIndex].paletteObjects, static o => Assert.True(o.Top - o.Bottom < 1.25f, o.Name));

        // favouritesEnabled is the mark that turns active; its parent is the node with the UiRect
        // that Press needs.
        Press(content, palette, Expect.NotNull(Expect.NotNull(palette.favouritesEnabled).Parent));
        Assert.True(palette.favouritesEnabled.ActiveSelf);
        Assert.Equal(["CharacterBehaviour/SLOT_0", "CharacterBehaviour/SLOT_1", "CharacterBehaviour/SLOT_2"], Guids(pages));
        Assert.All(pages.batches[pages.batchIndex].paletteObjects, static o => Assert.IsType<CharacterBehaviour>(o));
    }

    /// <summary>Taps one of the palette's buttons and waits until the page it asks for is built.</summary>
    private static void Press(ContentWorld content, CharacterPalette palette, SceneNode button)
    {
        content.World.Touch(0).Tap(Expect.NotNull(button.GetComponent<UiRect>()).ScreenRect.Center);
        BatchPaletteContent pages = Expect.NotNull(palette.content);
        // A negative batchIndex is tested first, so the list is not indexed while no page is
        // chosen.
        content.StepWhile(() => pages.batchIndex < 0 || !pages.batches[pages.batchIndex].IsLoaded, 600);
    }

    /// <summary>
    /// Looked up afresh at each call, because the room's system is not the same one after leaving
    /// and returning.
    /// </summary>
    private static List<PaletteObject> Placed() => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects;

    /// <summary>Taps the palette's toggle and waits until the strip stands shown with its first page built.</summary>
    internal static BatchPaletteContent ShowPalette(ContentWorld content)
    {
        CharacterPalette palette = Expect.NotNull(CharacterPalette.Current);
        // The button is a toggle, so tapping it with the strip already open would not show it;
        // callers must start with it hidden.
        Assert.False(palette.IsShowing);
        UiRect toggle = Expect.NotNull(Expect.NotNull(palette.toggleButton).Rect);
        content.World.Touch(0).Tap(toggle.ScreenRect.Center);
        BatchPaletteContent pages = Expect.NotNull(palette.content);
        // The strip slides in, so the wait also lasts until its visibility is nearly 1; a tap or
        // pull before that would aim at a moving target.
        content.StepWhile(() => pages.batchIndex < 0 || !pages.batches[pages.batchIndex].IsLoaded || palette.paletteVisiblity < 0.99f, 600);
        Assert.True(palette.IsShowing);
        return pages;
    }


    private static void Swipe(ContentWorld content, BatchPaletteContent pages, float from, float to)
    {
        float y = pages.Node.Position.Y - 1f;
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(from, y)).Hold(2);
        for (int frame = 1; frame <= 20; frame++)
        {
            // The finger moves in twenty equal parts, so the strip sees a drag and not a jump:
            // from 4 to -3, frame 10 is at 0.5 and frame 20 at -3.
            finger.MoveToWorld(new Vector2(from + ((to - from) * frame / 20f), y));
        }

        finger.Release();
    }

    /// <summary>
    /// A placeholder carries the guid of the character it stands for in its own field, so that one
    /// is read in place of PreferredGuid.
    /// </summary>
    private static IEnumerable<string> Guids(BatchPaletteContent pages) =>
        pages.batches.SelectMany(static b => b.paletteObjects).Select(static o => o is PalettePlaceHolder holder ? holder.guid : o.PreferredGuid);
}
