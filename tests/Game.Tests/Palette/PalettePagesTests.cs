/*
 * Checks how the palette's strip splits a catalogue into pages, builds the page in view and
 * answers drags, swipes and direct changes to its state. Apart from the page-size test, which
 * wires up a bare palette, each test creates a PaletteKit and loads it. Pages are read through
 * Entries, which gives null for a placeholder, or Guids, which covers placeholders and real dolls
 * alike. Building and easing are spread over frames, so results are read after World.Step or
 * StepUntilBuilt.
 */
using System.Numerics;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Palette;

[LongRunning]
public sealed class PalettePagesTests
{
    /// <summary>
    /// Half the width is rounded down and held between 1 and 7: 11.5 / 2 = 5.75 gives 5, 1.5 / 2 =
    /// 0.75 still gives 1, and 30 / 2 = 15 gives 7. With 1500 or 2000 MB the same 11.5 units give
    /// 4, while 3000 MB is enough for the full 5.
    /// </summary>
    [Theory]
    [InlineData(11.5f, 3000, 5)]
    [InlineData(11.5f, 1500, 4)]
    [InlineData(11.5f, 2000, 4)]
    [InlineData(1.5f, 4096, 1)]
    [InlineData(30f, 4096, 7)]
    public void The_page_size_is_one_character_per_two_units_of_camera_width_fewer_on_small_memory(float cameraWidth, int memory, int expected)
    {
        using World world = GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { SystemMemoryMB = memory } });
        var lines = new List<string>();
        // The sink is added before the palette runs, or the line with the memory size would be
        // missed. The check at the end compares whole messages, so any text added to that line
        // fails it.
        world.Log.AddSink(new LogLines(lines));
        InteractiveSystem system = Expect.NotNull(world.Node("System").With<InteractiveSystem>().GetComponent<InteractiveSystem>());
        system.cameraSize = new Vector2(cameraWidth, 10f);
        CharacterPalette palette = Expect.NotNull(world.Node("Palette").With<CharacterPalette>().GetComponent<CharacterPalette>());
        palette.iSystem = system;
        BatchPaletteContent content = Expect.NotNull(palette.Node.Child("Content").With<BatchPaletteContent>().GetComponent<BatchPaletteContent>());
        // The content is handed nothing but the palette, so the camera width reaches it through
        // palette.iSystem; both are set before the size is worked out.
        content.Init(palette);

        content.SetBatchSize();

        Assert.Equal(expected, content.BatchSize);
        Assert.Contains("RAM : " + memory, lines);
    }

    [Fact]
    public void Pages_leave_out_what_stands_in_the_scene_and_the_middle_page_is_built_first_one_character_every_tenth_of_a_second()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 12, cameraWidth: 8f);
        // The tab file has to be written before Load, which reads it to decide which dolls stand
        // in the scene and which are left for the strip.
        kit.PlaceInScene(PaletteKit.Guid(2), new Vector3(-3f, -1f, 10f));
        kit.PlaceInScene(PaletteKit.Guid(7), new Vector3(3f, -1f, 10f));

        kit.Load();

        Assert.Equal([PaletteKit.Guid(2), PaletteKit.Guid(7)], kit.Handler.paletteObjects.Select(o => o.PreferredGuid));
        // Twelve dolls less the two placed leave ten, and a width of 8 gives pages of four: 4 + 4
        // + 2. The gaps at doll-2 and doll-7 close up, so page 0 runs on to doll-4.
        Assert.Equal([4, 4, 2], kit.Content.batches.Select(b => b.paletteObjects.Count));
        Assert.Equal(["doll-0", "doll-1", "doll-3", "doll-4"], kit.Guids(0));
        Assert.Equal(["doll-5", "doll-6", "doll-8", "doll-9"], kit.Guids(1));
        Assert.Equal(["doll-10", "doll-11"], kit.Guids(2));
        Assert.All(kit.Content.batches, b => Assert.All(b.paletteObjects, e => Assert.IsType<PalettePlaceHolder>(e)));
        // The strip moves rather than the view: its offset is the page's own position negated,
        // which brings page 1 to the centre.
        Assert.Equal(-kit.Content.batches[1].Node.LocalPosition.X, kit.Content.Node.LocalPosition.X);
        // The index stays at -1 until a page has been built, although the strip already stands at
        // page 1.
        Assert.Equal(-1, kit.Content.batchIndex);

        // One frame's wait, then the first character; the next ones a tenth of a second apart.
        kit.World.Step(2);
        Assert.Single(kit.Entries(1), d => d != null);
        // Six frames are a tenth of a second at sixty frames a second.
        kit.World.Step(6);
        Assert.Equal(2, kit.Entries(1).Count(d => d != null));
        kit.StepUntilBuilt();

        Assert.Equal(1, kit.Content.batchIndex);
        Assert.All(kit.Entries(1), d => Assert.Equal(new Vector3(0.5f), Assert.IsType<Doll>(d).Node.LocalScale));
        Assert.All(kit.Entries(1), d => Assert.True(Expect.NotNull(d).inPalette));
        // Dolls in the strip are kept out of the system's touch table; a doll enters it when
        // pulled into the scene.
        Assert.All(kit.Entries(1), d => Assert.False(kit.System.touchColliders.ContainsKey(Expect.NotNull(d).TouchCollider.InstanceId)));
        Assert.All(kit.Entries(0), Assert.Null);
        Assert.All(kit.Entries(2), Assert.Null);
        // Each doll takes the place of its own placeholder, so building leaves the order
        // unchanged.
        Assert.Equal(["doll-5", "doll-6", "doll-8", "doll-9"], kit.Guids(1));
    }

    [Fact]
    public void With_two_pages_the_first_page_is_built_first()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 8, cameraWidth: 8f);

        // Two pages have no middle one. The start falls on the lower index, 0, where three pages
        // start at 1.
        kit.LoadShown();

        Assert.Equal(2, kit.Content.batches.Count);
        Assert.Equal(0, kit.Content.batchIndex);
        Assert.All(kit.Entries(0), d => Assert.NotNull(d));
    }

    /// <summary>
    /// The rows sit on either side of the limit, and exactly 0.5 already pulls. The rise is the
    /// total from the press on the doll: the second drag adds 0.3 to the earlier 0.2 and still
    /// counts as 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void Half_a_unit_upward_from_a_character_pulls_it_into_the_scene_less_scrolls_the_strip(float up, bool pulled)
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.LoadShown();
        Doll doll = Expect.NotNull(kit.Entries(0)[1]);
        Vector2 press = new(doll.Node.Position.X, doll.Node.Position.Y);
        float stripX = kit.Content.Node.LocalPosition.X;

        Assert.Same(kit.Palette, kit.Palette.OnPointerDown(press, 0));
        Assert.Same(kit.Palette, kit.Palette.OnPointerDrag(press + new Vector2(0f, 0.2f), 0));
        var owner = kit.Palette.OnPointerDrag(press + new Vector2(0f, up), 0);
        kit.Palette.OnPointerDrag(press + new Vector2(-1f, up), 0);

        if (pulled)
        {
            // OnPointerDrag returns whoever owns the pointer from then on, so ownership passes
            // from the palette to the doll in the very call that crosses the limit.
            Assert.Same(doll, owner);
            Assert.Contains(doll, kit.Handler.paletteObjects);
            // The doll changes hands completely: into the handler's list and scene tab, out of the
            // palette's tab and page. Left in both, it would be counted twice.
            Assert.True(Expect.NotNull(kit.Handler.Tab).characters.ContainsKey(doll.PreferredGuid));
            Assert.DoesNotContain(doll.PreferredGuid, kit.Palette.currentTab.characters);
            Assert.DoesNotContain(doll, kit.Content.batches[0].paletteObjects);
            Assert.False(doll.inPalette);
            Assert.True(kit.System.touchColliders.ContainsKey(doll.TouchCollider.InstanceId));
            Assert.Equal(0, doll.draggingPointerId);
            kit.World.Step(30);
            Assert.Equal(Vector3.One, doll.Node.LocalScale);
        }
        else
        {
            Assert.Same(kit.Palette, owner);
            Assert.DoesNotContain(doll, kit.Handler.paletteObjects);
            Assert.True(doll.inPalette);
            // The sideways unit is applied by the palette's own update, not by the drag call, so
            // the update is run once by hand.
            kit.Palette.IUpdate();
            Assert.Equal(stripX - 1f, kit.Content.Node.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void A_character_pulled_up_by_a_finger_follows_it_into_the_scene_and_stays_there()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.LoadShown();
        Doll doll = Expect.NotNull(kit.Entries(0)[0]);
        Vector2 at = new(doll.Node.Position.X, doll.Node.Position.Y);

        // The first leg rises one unit, past the half unit that pulls the doll out; the second
        // carries it to x = 2. The later check rounds x to a whole number, leaving room for the
        // doll to lag or settle.
        kit.World.Touch().AtWorld(at).MoveToWorld(at + new Vector2(0f, 1f), 3).MoveToWorld(new Vector2(2f, 1f), 10).Hold(30).Release();
        kit.World.Step(120);

        Assert.Contains(doll, kit.Handler.paletteObjects);
        Assert.Same(kit.System.Node, doll.Node.Parent);
        Assert.Equal(2f, doll.Node.Position.X, 0);
        Assert.Equal(3, kit.Content.batches[0].paletteObjects.Count);
    }

    [Fact]
    public void A_swipe_of_six_units_left_turns_to_the_page_on_the_right_and_the_last_page_stays()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 12, cameraWidth: 8f);
        kit.LoadShown();
        List<Doll?> before = kit.Entries(1);
        // A changed mood marks this doll, to show later that its state survives being unloaded and
        // built again.
        Expect.NotNull(before[0]).mood = "sleepy";

        Swipe(kit, -6f);
        kit.StepUntilBuilt();

        Assert.Equal(2, kit.Content.batchIndex);
        Assert.All(kit.Entries(2), d => Assert.NotNull(d));
        Assert.All(kit.Entries(1), Assert.Null);
        Assert.Equal(before.Select(d => Expect.NotNull(d).PreferredGuid), kit.Guids(1));
        // A node tests as false once it is destroyed. The Doll objects themselves can still be
        // asked for their GUIDs.
        Assert.All(before, d => Assert.False(Expect.NotNull(d).Node));
        Assert.All(before, d => Assert.True(kit.Palette.database.characterStatesData.ContainsKey(Expect.NotNull(d).PreferredGuid)));
        Assert.Equal(-kit.Content.batches[2].Node.LocalPosition.X, kit.Content.Node.LocalPosition.X, 2);
        Assert.False(Expect.NotNull(kit.Content.rightScroll).ActiveSelf);
        Assert.True(Expect.NotNull(kit.Content.leftScroll).ActiveSelf);

        Swipe(kit, -6f);
        kit.StepUntilBuilt();
        Assert.Equal(2, kit.Content.batchIndex);

        Swipe(kit, 6f);
        kit.StepUntilBuilt();
        Assert.Equal(1, kit.Content.batchIndex);
        // This is a new Doll, since the earlier one was destroyed; its mood came back through the
        // stored record.
        Assert.Equal("sleepy", Expect.NotNull(kit.Entries(1).Single(d => Expect.NotNull(d).PreferredGuid == Expect.NotNull(before[0]).PreferredGuid)).mood);
    }

    [Fact]
    public void A_release_under_six_units_snaps_back_to_the_page_it_shows()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 12, cameraWidth: 8f);
        kit.LoadShown();

        Swipe(kit, -4.5f);
        kit.StepUntilBuilt();

        Assert.Equal(1, kit.Content.batchIndex);
        Assert.Equal(-kit.Content.batches[1].Node.LocalPosition.X, kit.Content.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void A_strip_at_rest_eases_again_when_an_entry_is_moved_or_its_page_is_changed()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 12, cameraWidth: 8f);
        kit.LoadShown();
        kit.World.Step(300);
        long rested = kit.World.DrawVersion;
        kit.World.Step(5);
        // An unchanged DrawVersion over five frames shows that the strip has stopped redrawing,
        // which is the state the next steps must wake it from.
        Assert.Equal(rested, kit.World.DrawVersion);

        Doll doll = Expect.NotNull(kit.Entries(1)[0]);
        Vector3 place = doll.Node.LocalPosition;
        doll.Node.LocalPosition = place + new Vector3(0f, 1f, 0f);
        kit.World.Step(60);
        Assert.Equal(place.Y, doll.Node.LocalPosition.Y, 3);

        // Nothing drawn changes with the page asked for: the strip still heads for it in the next frame.
        kit.World.Step(30);
        float x = kit.Content.Node.LocalPosition.X;
        kit.Content.nextBatchIndex = 2;
        kit.World.Step();
        Assert.True(kit.Content.Node.LocalPosition.X < x);
        kit.StepUntilBuilt();
        Assert.Equal(2, kit.Content.batchIndex);
        Assert.Equal(-kit.Content.batches[2].Node.LocalPosition.X, kit.Content.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void The_palettes_step_allocates_nothing()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 12, cameraWidth: 16f);
        // The page is built first because making dolls allocates; what is measured is the step of
        // a finished strip. Half of 16 is 8, held to 7, so the page is a full one.
        kit.LoadShown();

        Allocations.AssertNone(() =>
        {
            kit.Palette.IUpdate();
            kit.Palette.UpdatePositions();
        });
    }

    /// <summary>
    /// Starts three units off centre on the far side, so a swipe of 6 runs from 3 to -3 and stays
    /// inside the 8-unit view. The height, -3.5 + 1.2 = -2.3, lies within the strip, whose top is
    /// at -2. The path is level, so it does not pull a doll out, and the finger rests before it
    /// lifts.
    /// </summary>
    private static void Swipe(PaletteKit kit, float dx)
    {
        Vector2 start = new(dx < 0f ? 3f : -3f, PaletteKit.ShownY + 1.2f);
        kit.World.Touch().AtWorld(start).MoveToWorld(start + new Vector2(dx, 0f), 20).Hold(20).Release();
    }

    private sealed class LogLines(List<string> lines) : ILogSink
    {
        public void Write(in LogEntry entry) => lines.Add(entry.Message);
    }
}
