/*
 * Drives the object drawer with simulated fingers and direct calls, then checks its strip, its
 * scroller and the objects it holds. A DrawerScene builds the world, loads the scene and steps 40
 * frames in its constructor, so a test starts with a drawer that is laid out and open. Each test
 * acts, steps the world for as long as the motion needs, and reads Palette.list, Palette.Scroller
 * and node positions. The scene owns its world, so it is held in a using declaration.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Drawer;

/// <summary>The object drawer: its strip, its scrolling and fling, taking objects out and dropping them back, opening and closing.</summary>
public sealed class ObjectDrawerTests
{
    [Fact]
    public void Four_objects_stand_three_apart_on_the_line_and_a_strip_narrower_than_the_view_springs_back_to_the_middle()
    {
        using var drawer = new DrawerScene(4);
        Assert.Equal(20f, drawer.Scene.System.cameraSize.X, 3);
        // The list runs from left to right, and the prefab added last stands leftmost. Later tests
        // rely on this when they pick a toy by index.
        Assert.Equal(["Toy 3", "Toy 2", "Toy 1", "Toy 0"], drawer.Palette.list.Select(static o => o.Name));
        Assert.Equal([-4.5f, -1.5f, 1.5f, 4.5f], drawer.Palette.list.Select(static o => MathF.Round(o.LocalPosition.X, 3)));
        Assert.All(drawer.Palette.list, o => Assert.Equal(drawer.Strip.TransformPoint(new Vector3(0f, drawer.Palette.verticalAlignment, 0f)).Y, o.Bottom, 3));
        // The outer limits leave room to pull the strip 6 units either way. The soft limits are
        // both 0, so the middle is the one place where it can rest after release.
        Assert.Equal((-6f, 6f, 0f, 0f), (drawer.Palette.Scroller.LeftLimit, drawer.Palette.Scroller.RightLimit, drawer.Palette.Scroller.LeftLimitSoft, drawer.Palette.Scroller.RightLimitSoft));

        TouchExtensions.Finger finger = drawer.World.Touch(0).AtWorld(drawer.OnBackground(-7f));
        finger.MoveToWorld(drawer.OnBackground(-5f), 4);
        Assert.Equal(2f, drawer.Strip.LocalPosition.X, 2);
        finger.Release();
        drawer.World.Step(120);
        Assert.Equal(0f, drawer.Strip.LocalPosition.X, 2);
    }

    [Fact]
    public void A_fling_carries_the_strip_on_by_five_times_the_last_step()
    {
        using var drawer = new DrawerScene(12);
        TouchExtensions.Finger finger = drawer.World.Touch(0).AtWorld(drawer.OnBackground(-7f));
        // The last step alone counts: from -6 to -5.6 is 0.4, and five times that is 2. Counting
        // the whole drag of 1.4 would give 7.
        finger.MoveToWorld(drawer.OnBackground(-6f)).MoveToWorld(drawer.OnBackground(-5.6f));
        float before = drawer.Palette.Scroller.Target;
        finger.Release();
        Assert.Equal(before + 2f, drawer.Palette.Scroller.Target, 2);
    }

    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void A_drag_up_takes_the_object_out_only_from_half_a_unit(float up, bool takenOut)
    {
        using var drawer = new DrawerScene(4);
        IObject toy = drawer.Palette.list[1];
        // A quarter of a unit above the toy's foot is still over the scrolling background, so the
        // touch may turn into a scroll or a pick-up until the finger has risen far enough.
        Vector2 on = new(toy.Node.Position.X, toy.Bottom + 0.25f);
        TouchExtensions.Finger finger = drawer.World.Touch(0).AtWorld(on);
        finger.MoveToWorld(on + new Vector2(0f, up));

        Assert.Equal(!takenOut, drawer.Palette.list.Contains(toy));
        Assert.Equal(takenOut, toy.IsSelected);
        if (takenOut)
        {
            // The scroller has to give up the pointer here, or the finger that now carries the toy
            // would go on scrolling the strip.
            Assert.Equal(IEntity.EMPTY, drawer.Palette.Scroller.PointerId);
            Assert.Same(drawer.Scene.System, toy.GetISystem());
            Assert.Same(drawer.Scene.Root, toy.Node.Parent);
            finger.MoveToWorld(new Vector2(2f, 2f), 20);
            Assert.Equal(2f, toy.Node.Position.X, 0);
            finger.Release();
            drawer.World.Step(60);
            // Let go at (2, 2), above the drawer, the toy stays out. The three that remain close
            // the gap and centre themselves again, 3 apart.
            Assert.Equal(3, drawer.Palette.list.Count);
            Assert.Equal([-3f, 0f, 3f], drawer.Palette.list.Select(static o => MathF.Round(o.LocalPosition.X, 2)));
        }
    }

    [Fact]
    public void A_touch_on_an_object_outside_the_background_takes_it_at_once()
    {
        // Toys 3 units tall reach above the background, so there is a spot on the toy where a
        // scroll cannot begin.
        using var drawer = new DrawerScene(4, objectHeight: 3f);
        IObject toy = drawer.Palette.list[2];
        Vector2 above = new(toy.Node.Position.X, toy.Top - 0.2f);
        Assert.False(Expect.NotNull(drawer.Palette.dragCollider).Contains(above));
        drawer.World.Touch(0).AtWorld(above).Hold();
        Assert.True(toy.IsSelected);
        Assert.DoesNotContain(toy, drawer.Palette.list);
    }

    [Fact]
    public void A_closed_drawer_refuses_a_drop_and_an_open_one_slots_it_in_by_x()
    {
        using var drawer = new DrawerScene(4);
        // The toy at index 2 stands at x 1.5, so the loose object at 1.3 falls between it and the
        // one at -1.5 and must take index 2.
        float between = drawer.Palette.list[2].Node.Position.X - 0.2f;
        IOSimple loose = drawer.Scene.AddEntity<IOSimple>("Loose", new Vector3(between, 0f, 0f), Vector2.One);
        loose.SetISystem(drawer.Scene.System);
        // Passing false makes the toggle land at once, without the slide, so no steps are needed
        // before the drop. The second call opens the drawer again.
        drawer.Palette.TogglePalette(false);
        Assert.False(drawer.Palette.OnHandleInteractee(loose));

        drawer.Palette.TogglePalette(false);
        Assert.True(drawer.Palette.OnHandleInteractee(loose));
        Assert.Equal(2, drawer.Palette.list.IndexOf(loose));
        Assert.Null(loose.GetISystem());
        Assert.Same(drawer.Strip, loose.Node.Parent);
    }

    [Fact]
    public void Closing_slides_down_fifteen_units_a_second_and_a_closed_drawer_takes_no_touches()
    {
        using var drawer = new DrawerScene(4);
        drawer.Palette.TogglePalette(true);
        // Twenty steps are a third of a second, which at 15 units a second is 5 units. The range
        // allows about a frame's travel of 0.25 around that.
        drawer.World.Step(20);
        Assert.InRange(drawer.Palette.Node.LocalPosition.Y, -5.3f, -4.9f);
        // The strip's local height is the same halfway and at the end, which shows that it rides
        // down with the drawer and is not moved a second time.
        Assert.Equal(-7.5f, drawer.Strip.LocalPosition.Y, 3);
        drawer.World.Step(20);
        Assert.Equal(new Vector3(0f, -10f, 10f), drawer.Palette.Node.LocalPosition);
        Assert.Equal(-7.5f, drawer.Strip.LocalPosition.Y, 3);
        Assert.False(drawer.Palette.TouchCollider.Node.ActiveSelf);

        drawer.Palette.TogglePalette(false);
        Assert.Equal(new Vector3(0f, 0f, 10f), drawer.Palette.Node.LocalPosition);
        Assert.True(drawer.Palette.TouchCollider.Node.ActiveSelf);
    }

    /// <summary>
    /// The scale brings the height to the nearer bound: 10 × 0.5 = 5 and 1 × 2 = 2, while 3 already
    /// lies between them and keeps scale 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 1f)]
    public void Create_mode_keeps_objects_between_two_and_five_units_tall(float height, float scale)
    {
        using var drawer = new DrawerScene(1, objectHeight: height, createMode: true);
        Assert.Equal(scale, drawer.Palette.list[0].LocalScale.X, 3);
    }

    [Fact]
    public void An_empty_create_drawer_a_missing_category_and_a_flat_object_are_logged_and_skipped()
    {
        // The expected error goes in through the constructor because the drawer is loaded and
        // stepped there, before the test could register it.
        using var drawer = new DrawerScene(0, createMode: true, categories: false, expect: "without categories");
        Assert.Empty(drawer.Palette.list);
        drawer.Palette.PalBtn(3);
        Assert.Contains(drawer.World.Log.Lines, static l => l.Message.Contains("has no category 3", StringComparison.Ordinal));

        using var flat = new DrawerScene(1, objectHeight: 0f, createMode: true);
        // No factor can bring a height of 0 up to two units, so the object keeps scale 1 and stays
        // in the list.
        Assert.Equal(1f, flat.Palette.list[0].LocalScale.X);
        Assert.Contains(flat.World.Log.Lines, static l => l.Message.Contains("has no height", StringComparison.Ordinal));
    }

    [Fact]
    public void The_per_frame_step_allocates_nothing()
    {
        using var drawer = new DrawerScene(12);
        TouchExtensions.Finger finger = drawer.World.Touch(0).AtWorld(drawer.OnBackground(-7f));
        int frame = 0;
        Allocations.AssertNone(() =>
        {
            // The target jumps from one side to the other so that the strip has a way to go on
            // each measured call. IUpdate is called directly to keep the rest of the world out of
            // the count.
            drawer.Palette.Scroller.Target = (frame++ % 2 == 0) ? 3f : -3f;
            drawer.Palette.IUpdate();
        });
        finger.Release();
    }
}
