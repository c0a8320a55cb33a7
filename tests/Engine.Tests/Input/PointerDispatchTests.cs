/*
 * Checks how presses, drags and releases get from the input state to handlers in a world. A test
 * builds a world with InputFixture, places colliders or UI elements that write to the journal,
 * plays a pointer, and usually compares the journal with the full ordered list of expected
 * entries, so an extra event fails as surely as a missing one. The Touch helpers run frames
 * themselves, whereas Press, Move and Release on world.Input take effect in the journal only when
 * world.Step runs. Tests about what happens within one frame therefore use the latter.
 */
using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Physics;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.Input;

public sealed class PointerDispatchTests
{
    /// <summary>
    /// Collects the handlers' entries in call order. xUnit creates a new instance of the class for
    /// each test case, so entries from one case cannot reach another.
    /// </summary>
    private readonly List<string> journal = [];

    [Fact]
    public void A_button_over_a_collider_takes_the_press_and_elsewhere_the_collider_does()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("under", journal, 0f, 0f);
        world.Grabbable("aside", journal, 3f, 0f);
        world.Canvas().Node.Button("button", InputFixture.Screen(0f, 0f), journal);

        // This point is off the centre of both the button and the collider "under" but within the
        // button, so only the button reports. The second tap, three units to the side, is clear of
        // the button and proves that the canvas does not swallow presses everywhere.
        world.Touch().Tap(InputFixture.Screen(0.2f, 0.2f));
        world.Touch().Tap(InputFixture.Screen(3f, 0f));

        Assert.Equal(["button click", "aside press", "aside release", "aside click"], journal);
    }

    /// <summary>
    /// Each case disables the button's hit area at a different level: the image's raycast flag, the
    /// image component, the node, or the whole canvas. The collider beneath must then get the
    /// complete press, release and click.
    /// </summary>
    [Theory]
    [InlineData("raycast target off")]
    [InlineData("image disabled")]
    [InlineData("element inactive")]
    [InlineData("canvas disabled")]
    public void A_ui_element_that_cannot_be_hit_lets_the_press_through(string how)
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("under", journal, 0f, 0f);
        Canvas canvas = world.Canvas();
        Button button = canvas.Node.Button("button", InputFixture.Screen(0f, 0f), journal);
        Image image = Expect.NotNull(button.GetComponent<Image>());
        // The strings must match the InlineData rows exactly. A row without a matching case would
        // leave the button working, and the journal would then hold the button's click instead of
        // the collider's entries.
        switch (how)
        {
            case "raycast target off": image.RaycastTarget = false; break;
            case "image disabled": image.Enabled = false; break;
            case "element inactive": button.Node.SetActive(false); break;
            case "canvas disabled": canvas.Enabled = false; break;
        }

        world.Touch().Tap(InputFixture.Screen(0f, 0f));

        Assert.Equal(["under press", "under release", "under click"], journal);
    }

    [Fact]
    public void A_ui_element_without_a_handler_still_keeps_the_press_from_the_world()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("under", journal, 0f, 0f);
        // The panel has an Image to be hit but no handler, so nothing can write to the journal:
        // neither the panel nor the collider it covers.
        world.Canvas().Node.Element("panel", InputFixture.Screen(0f, 0f), new Vector2(300f, 300f)).AddComponent<Image>();

        world.Touch().Tap(InputFixture.Screen(0f, 0f));

        Assert.Empty(journal);
        // An empty journal alone could also mean that the press hit nothing at all. PressedUi
        // tells the two apart, and it can still be read after the tap has ended.
        Assert.True(Expect.NotNull(world.Input.GetPointer(0)).PressedUi);
    }

    [Theory]
    [InlineData(2160f, 500f)]
    [InlineData(-1f, 500f)]
    [InlineData(500f, 1000.5f)]
    [InlineData(500f, -40f)]
    public void A_press_beyond_the_screen_s_edges_reaches_nothing(float x, float y)
    {
        using World world = InputFixture.CreateWorld();
        // A collider far wider than the screen: only the screen's edges can keep a press from it.
        world.Grabbable("wide", journal, 0f, 0f).Node.LocalScale = new Vector3(40f, 40f, 1f);

        // No entry may come from this press or from its release. The tap at the centre that
        // follows shows that the collider does respond, so the silence is due to the position
        // alone.
        world.Touch().At(new Vector2(x, y)).Release();
        world.Touch().Tap(InputFixture.Screen(0f, 0f));

        Assert.Equal(["wide press", "wide release", "wide click"], journal);
    }

    /// <summary>
    /// The camera looks along positive z from z = -10, so the smaller z is the nearer: with -2
    /// against 5 the first wins, with 1 against 0 the second. The press at x = 0.2 lies within both
    /// boxes, which are centred at 0 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "first")]
    [InlineData(1f, 0f, "second")]
    [InlineData(0f, 0f, "first")] // equal depth: the lower instance id
    [InlineData(-2f, 5f, "first")]
    public void Of_two_overlapping_colliders_the_nearer_takes_the_press(float firstZ, float secondZ, string expected)
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("first", journal, 0f, 0f, firstZ);
        world.Grabbable("second", journal, 0.3f, 0f, secondZ);

        world.Touch().At(InputFixture.Screen(0.2f, 0f));

        Assert.Equal([expected + " press"], journal);
    }

    /// <summary>
    /// The boxes under the finger lie at z = -5, -1 and 3. The decoration is nearest but has no
    /// handler on it or above it, so the search goes on to "part", whose parent "holder" has one.
    /// "behind" is never asked, because the press is already taken.
    /// </summary>
    [Fact]
    public void A_collider_passes_the_press_to_a_handler_above_it_and_colliders_without_one_are_skipped()
    {
        using World world = InputFixture.CreateWorld();
        world.Box("decoration", 0f, 0f, z: -5f);
        SceneNode holder = world.Node("holder");
        // The Grabber sits on the parent, which has no collider of its own, so it can only be
        // reached by walking up from "part".
        holder.AddComponent<Grabber>().Journal = journal;
        SceneNode part = world.Node("part", holder);
        part.LocalPosition = new Vector3(0f, 0f, -1f);
        part.AddComponent<BoxCollider>();
        world.Grabbable("behind", journal, 0f, 0f, 3f);

        world.Touch().At(InputFixture.Screen(0f, 0f));

        Assert.Equal(["holder press"], journal);
        // The handler that takes the press and the collider that was hit are recorded separately:
        // the holder answers, yet PressCollider stays the child's.
        Assert.Equal("part", Expect.NotNull(Expect.NotNull(world.Input.GetPointer(0)).PressCollider).Name);
    }

    [Fact]
    public void Drags_and_the_release_reach_the_press_owner_even_off_it()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);
        world.Grabbable("other", journal, 3f, 0f);

        // Moving in three steps gives three drags, one a frame. The finger ends over "other",
        // which hears nothing because the press decides the owner, and "owner" gets its release
        // without a click because the finger is no longer over it.
        world.Touch().At(InputFixture.Screen(0f, 0f)).MoveTo(InputFixture.Screen(3f, 0f), 3).Release();

        Assert.Equal(["owner press", "owner drag", "owner drag", "owner drag", "owner release"], journal);
    }

    [Fact]
    public void A_release_back_over_the_owner_is_a_click()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);

        // The path leaves the owner in two steps and returns in one, which makes the three drags.
        // Only the place of the release counts for the click, not the excursion or the drags
        // before it.
        world.Touch().At(InputFixture.Screen(0f, 0f)).MoveTo(InputFixture.Screen(2f, 0f), 2).MoveTo(InputFixture.Screen(0.1f, 0f)).Release();

        Assert.Equal(["owner press", "owner drag", "owner drag", "owner drag", "owner release", "owner click"], journal);
    }

    [Fact]
    public void There_is_no_drag_in_the_press_frame_and_at_most_one_a_frame()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);
        InputState input = world.Input;

        // Direct input calls put the press and two moves into the same frame, which the Touch
        // helpers would spread over several.
        input.Press(0, InputFixture.Screen(0f, 0f));
        input.Move(0, InputFixture.Screen(0.1f, 0f));
        input.Move(0, InputFixture.Screen(0.2f, 0f));
        world.Step();
        Assert.Equal(["owner press"], journal);

        // Nothing new is sent before this step. The movement made during the press frame is held
        // back and reported now, as a single drag.
        world.Step();
        Assert.Equal(["owner press", "owner drag"], journal);

        // An idle frame first: with no movement left to report it must add no drag. The three
        // moves after it are then merged into one, and the pointer keeps the last position, 0.5.
        world.Step();
        input.Move(0, InputFixture.Screen(0.3f, 0f));
        input.Move(0, InputFixture.Screen(0.4f, 0f));
        input.Move(0, InputFixture.Screen(0.5f, 0f));
        world.Step();
        Assert.Equal(["owner press", "owner drag", "owner drag"], journal);
        Assert.Equal(InputFixture.Screen(0.5f, 0f), Expect.NotNull(input.GetPointer(0)).Position);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click_without_a_drag()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);

        // All three calls come before the only step, so the dispatcher sees a pointer that is
        // pressed and released within one frame. The move of 0.2 stays inside the owner, so the
        // click still counts, and no drag may be squeezed in between.
        world.Input.Press(0, InputFixture.Screen(0f, 0f));
        world.Input.Move(0, InputFixture.Screen(0.2f, 0f));
        world.Input.Release(0, InputFixture.Screen(0.2f, 0f));
        world.Step();

        Assert.Equal(["owner press", "owner release", "owner click"], journal);
    }

    [Fact]
    public void A_held_still_pointer_keeps_its_event_current()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);
        TouchExtensions.Finger finger = world.Touch(3).At(InputFixture.Screen(0f, 0f));
        // The event object is fetched once and read after later frames, so these checks also
        // require the dispatcher to update that same object rather than replace it.
        PointerEvent pointer = Expect.NotNull(finger.State);

        finger.MoveTo(InputFixture.Screen(1f, 0f));
        // One world unit equals 100 pixels in this fixture, and the move takes one frame, so the
        // whole distance shows up as Delta.
        Assert.Equal(new Vector2(100f, 0f), pointer.Delta);
        float pressTime = pointer.PressTime;

        // With no movement Delta must fall back to zero, while the position, press position and
        // press time keep their values.
        finger.Hold(3);
        Assert.True(pointer.IsPressed);
        Assert.Equal(Vector2.Zero, pointer.Delta);
        Assert.Equal(InputFixture.Screen(1f, 0f), pointer.Position);
        Assert.Equal(InputFixture.Screen(0f, 0f), pointer.PressPosition);
        Assert.Equal(pressTime, pointer.PressTime);
        Assert.Equal(new Vector2(1f, 0f), pointer.WorldPosition);

        // The camera pans under the still finger: the pointer's world position follows the next frame.
        Expect.NotNull(PlayIsles.Engine.Rendering.Camera.GetMain(world)).Node.LocalPosition = new Vector3(2f, 0f, -10f);
        // The finger is one unit right of the screen's centre and the camera now stands at x = 2,
        // so the world position becomes 2 + 1 = 3. The journal gains no drag from this, since the
        // finger has not moved on the screen.
        finger.Hold();
        Assert.Equal(new Vector2(3f, 0f), pointer.WorldPosition);
        Assert.Equal(["owner press #3", "owner drag #3"], journal);

        finger.Release();
        Assert.False(pointer.IsPressed);
        Assert.Same(pointer, world.Input.GetPointer(3));
    }

    /// <summary>
    /// The threshold is inclusive: with 10, a move of 5 pixels is no drag but a move of exactly 10
    /// is. With 0, a single pixel is enough. IsDragging must agree with what the handler was told.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(10f, 5f, false)]
    [InlineData(10f, 10f, true)]
    [InlineData(10f, 15f, true)]
    public void Drags_wait_for_the_threshold(float threshold, float pixels, bool drags)
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);
        world.Input.Dispatcher.DragThreshold = threshold;

        world.Touch().At(500f, 500f).MoveTo(500f + pixels, 500f).Hold();

        Assert.Equal(drags, journal.Contains("owner drag"));
        Assert.Equal(drags, Expect.NotNull(world.Input.GetPointer(0)).IsDragging);
    }

    [Fact]
    public void Several_pointers_work_at_once()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("left", journal, -2f, 0f);
        world.Grabbable("right", journal, 2f, 0f);
        InputState input = world.Input;

        // Two pointers are held together, each bound to its own owner; the journal adds the
        // pointer's number to the entry. Pointer 2 is released where it was pressed and clicks,
        // while pointer 1 ends 1.5 units from its owner's centre and gets only a release.
        input.Press(1, InputFixture.Screen(-2f, 0f));
        input.Press(2, InputFixture.Screen(2f, 0f));
        world.Step();
        input.Move(1, InputFixture.Screen(-1f, 0f));
        world.Step();
        input.Release(2, InputFixture.Screen(2f, 0f));
        input.Move(1, InputFixture.Screen(-0.5f, 0f));
        world.Step();
        // Only pressed pointers are counted: pointer 2 has just been released, pointer 1 is still
        // down.
        Assert.Equal(1, input.PointerCount);
        input.Release(1, InputFixture.Screen(-0.5f, 0f));
        world.Step();

        Assert.Equal(["left press #1", "right press #2", "left drag #1", "right release #2", "right click #2", "left drag #1", "left release #1"], journal);
        Assert.Equal(0, input.PointerCount);
    }

    [Fact]
    public void The_dispatch_layer_mask_lets_presses_through_excluded_layers()
    {
        using World world = InputFixture.CreateWorld();
        int glass = Layers.Add("Glass");
        world.Grabbable("pane", journal, 0f, 0f, -1f).Node.Layer = glass;
        world.Grabbable("behind", journal, 0f, 0f, 1f);
        // The pane is the nearer of the two at z = -1 and would win the press. Removing its layer
        // from the mask makes the dispatcher look past it, not stop at it.
        world.Input.Dispatcher.LayerMask = LayerMask.Everything.Without(glass);

        world.Touch().At(InputFixture.Screen(0f, 0f));

        Assert.Equal(["behind press"], journal);
    }

    [Fact]
    public void A_destroyed_owner_hears_nothing_more_and_a_failing_handler_is_logged()
    {
        using World world = InputFixture.CreateWorld();
        world.ExpectErrors("broken handler");
        Grabber owner = world.Grabbable("owner", journal, 0f, 0f);
        Expect.NotNull(world.Node("thrower").With<Thrower>().GetComponent<Thrower>()).Node.AddComponent<BoxCollider>();
        Expect.NotNull(world.FindNode("thrower")).LocalPosition = new Vector3(3f, 0f, 0f);

        TouchExtensions.Finger finger = world.Touch().At(InputFixture.Screen(0f, 0f));
        // The owner is destroyed while it holds the press. The following drag and release must
        // neither call it nor fail.
        world.Destroy(owner.Node);
        finger.MoveTo(InputFixture.Screen(1f, 0f)).Release();
        // The thrower's exception must not escape into the test: it is caught during dispatch and
        // logged as an error that names the handler method.
        world.Touch(1).Tap(InputFixture.Screen(3f, 0f));

        Assert.Equal(["owner press"], journal);
        Assert.True(world.Log.Contains("OnPointerPress", LogLevel.Error));
    }

    [Fact]
    public void Presses_on_nothing_reach_no_one()
    {
        using World world = InputFixture.CreateWorld();
        world.Grabbable("owner", journal, 0f, 0f);

        // The press misses and so fixes the target as none. Sliding onto the owner and releasing
        // there does not make it the target afterwards.
        world.Touch().At(InputFixture.Screen(4f, 4f)).MoveTo(InputFixture.Screen(0f, 0f)).Release();

        Assert.Empty(journal);
        Assert.Null(Expect.NotNull(world.Input.GetPointer(0)).Target);
    }

    /// <summary>
    /// A handler that fails on each press. Its message is the text announced with ExpectErrors.
    /// </summary>
    public sealed class Thrower : Component, IPointerPressHandler
    {
        public void OnPointerPress(PointerEvent pointerEvent) => throw new InvalidOperationException("broken handler");
    }
}
