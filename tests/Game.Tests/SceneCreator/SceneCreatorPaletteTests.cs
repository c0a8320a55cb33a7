/*
 * Exercises the create-mode palette, a strip of object copies that hangs under the camera. The
 * tests cover the row's layout, the sliding in, pulling a copy out into the scene, and scrolling
 * with its fling. Most start from ShownPalette, which loads a create-mode scene and waits until
 * the strip has slid in. They then drive it with simulated fingers in world coordinates and read
 * the result from the strip's children, wrappers and local position.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Core;
using SceneCreator;

namespace PlayIsles.Game.Tests.SceneCreator;

public sealed class SceneCreatorPaletteTests
{
    // Between the first copy (at −5) and the second (at 0): no copy is under the finger there.
    private const float BetweenCopies = -2.5f;

    /// <summary>
    /// Copy i of n stands at (i - (n - 1) / 2) * 5. For n = 4 the first is at -1.5 * 5 = -7.5 and
    /// the last at 7.5.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(3, "-5,0,5")]
    [InlineData(4, "-7.5,-2.5,2.5,7.5")]
    public void The_copies_stand_in_a_row_five_apart_centred_on_the_strip(int templates, string xs)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        IObject cup = Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(Catalogue.CupGuid));
        SceneNode node = world.Node("Palette");
        node.AddComponent<PlayIsles.Engine.Physics.BoxCollider>();
        SceneCreatorPalette palette = node.AddComponent<SceneCreatorPalette>();
        palette.content = world.Node("Strip", node).AddComponent<CreatorContent>();
        // The same cup fills every place, since only the number of templates affects the layout.
        palette.prefabs = [.. Enumerable.Repeat(cup, templates)];

        palette.Init();

        Assert.Equal(xs.Split(',').Select(float.Parse), palette.content.wrappers.Select(static w => w.position.X));
        Assert.All(palette.content.wrappers, static w => Assert.Equal((1f, -1f), (w.position.Y, w.position.Z)));
    }

    [Fact]
    public void Create_mode_hangs_the_palette_under_the_camera_and_sliding_it_in_lowers_the_camera_by_its_offset()
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        CoreScene scene = CoreScene.Create(world);

        scene.Load(new JsonObject { ["createMode"] = true });

        SceneCreatorPalette palette = Expect.NotNull(scene.System.creator.palette);
        Assert.Same(scene.Camera.Node, palette.Node.Parent);
        Assert.True(palette.Node.ActiveSelf);
        Assert.False(palette.IsShowing);
        world.Step(2);
        // Hidden, the palette rests 8 units below the camera's centre, and the camera itself is
        // not lowered.
        Assert.Equal(-8f, palette.Node.LocalPosition.Y);
        Assert.Equal(0f, scene.Camera.Node.LocalPosition.Y);

        palette.TogglePalette();
        world.Step(1);
        // Visibility eases from 0 towards 1 at a rate of 8 per second, so the first frame covers 8
        // * Delta. The height is -8 + 4 * visibility: -6 when half shown, -4 when fully shown.
        float eased = 8f * FrameTime.Delta;
        Assert.Equal(eased, palette.paletteVisiblity, 5);
        Assert.Equal(-8f + (4f * eased), palette.Node.LocalPosition.Y, 4);
        Assert.Equal(palette.camOffsetY, scene.Camera.Node.LocalPosition.Y);
        world.Step(120);
        Assert.Equal(-4f, palette.Node.LocalPosition.Y, 3);
        // Easing comes close to the end value without having to hit it, hence the rounding.
        Assert.Equal(new Vector3(0f, -2f, -50f), Round(scene.Camera.Node.LocalPosition));

        // Each copy stands with its bottom on the strip's line, in the row's place.
        IObject[] copies = [.. Copies(palette)];
        Assert.Equal(["Cup", "Kettle", "Stand"], copies.Select(static c => c.Name));
        Assert.All(copies, c => Assert.Equal(Expect.NotNull(palette.content).Node.Position.Y, c.Bottom, 4));
        Assert.Equal([-5f, 0f, 5f], copies.Select(static c => c.Node.LocalPosition.X));

        // Switching the handler leaves create mode, which must both hide the palette and take it
        // out of the system's objects.
        scene.System.ToggleSystemHandler();
        Assert.False(palette.Node.ActiveSelf);
        Assert.DoesNotContain(palette, scene.System.iObjects.Values);
    }

    [Fact]
    public void Pulling_a_copy_up_half_a_unit_hands_it_to_the_finger_and_its_place_is_filled_a_frame_later()
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out CoreScene scene);
        PaletteWrapper kettleSlot = Expect.NotNull(palette.content).wrappers[1];
        IObject kettle = Expect.NotNull(kettleSlot.loadedObject);
        Vector2 grip = Centre(kettle);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(grip);
        // A rise of 0.45 stays under the half-unit limit, so the copy remains in its slot and the
        // sideways 0.3 scrolls the strip. The next move reaches 0.6 and takes the copy out.
        finger.MoveToWorld(grip + new Vector2(0.3f, 0.45f));
        Assert.Same(kettle, kettleSlot.loadedObject);
        Assert.Equal(0.3f, palette.content.Node.LocalPosition.X, 3);

        finger.MoveToWorld(grip + new Vector2(0.3f, 0.6f));
        Assert.Null(kettleSlot.loadedObject);
        Assert.True(kettle.IsSelected);
        Assert.Same(scene.System.Node, kettle.Node.Parent);
        // The copy now receives pointer 0 directly, which is what lets the same touch go on
        // dragging it without a new press.
        Assert.Same(kettle, Expect.NotNull(scene.System.iInputSystem).GetPointerEventListener(0));
        Assert.False(palette.content.IsScrolling);

        world.Step(1);
        IObject fresh = Expect.NotNull(kettleSlot.loadedObject);
        Assert.NotNull(fresh);
        Assert.NotSame(kettle, fresh);
        Assert.Same(palette.content.Node, fresh.Node.Parent);
        // The position is local to the strip: the middle slot is at x 0 even though the strip has
        // been scrolled by 0.3.
        Assert.Equal(new Vector3(0f, 0.5f, -1f), fresh.Node.LocalPosition);

        // The finger carries the taken copy on; the strip no longer moves with it.
        finger.MoveToWorld(grip + new Vector2(3f, 4f), 10).Hold(30);
        Assert.Equal(grip.X + 3f, kettle.Node.Position.X, 1);
        Assert.Equal(0.3f, palette.content.Node.LocalPosition.X, 3);
        finger.Release();
        world.Step(1);
        Assert.False(kettle.IsSelected);
        // The released copy belongs to the scene and is no longer a child of the strip, so the
        // count is the two old copies and the new one.
        Assert.Equal(3, Copies(palette).Count());
    }

    [Fact]
    public void A_copy_taken_out_brings_the_receivers_inside_it_into_the_scene()
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out CoreScene scene);
        IObject stand = Expect.NotNull(Expect.NotNull(palette.content).wrappers[2].loadedObject);
        // The entity nested in the stand has no system while the stand is in the strip; taking the
        // stand out must register the child as well as the stand itself.
        ProbeEntity top = Expect.NotNull(stand.Node.GetComponentInChildren<ProbeEntity>(includeInactive: false));
        Assert.Null(top.iSystem);

        world.Touch(0).AtWorld(Centre(stand)).MoveToWorld(Centre(stand) + new Vector2(0f, 1f));

        Assert.Same(scene.System, stand.iSystem);
        Assert.Same(top, scene.System.GetIEntityByInstanceId(top.GetInstanceID()));
    }

    [Fact]
    public void A_drag_that_starts_between_copies_scrolls_however_far_up_it_goes_and_takes_nothing()
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out CoreScene scene);
        // Copies is evaluated lazily, so the list is stored now; otherwise the later comparison
        // would set the strip against itself.
        IObject[] before = [.. Copies(palette)];
        Vector2 start = new(BetweenCopies, Expect.NotNull(palette.content).Node.Position.Y + 0.5f);

        // Six units up is far beyond the half-unit limit for pulling, so it is the starting point
        // between copies that makes this a scroll.
        world.Touch(0).AtWorld(start).MoveToWorld(start + new Vector2(1f, 6f), 12).Release();
        world.Step(2);

        Assert.Equal(before, Copies(palette));
        Assert.All(before, c => Assert.False(c.IsSelected));
        Assert.DoesNotContain(scene.System.iObjects.Values, o => before.Contains(o));
    }

    /// <summary>
    /// The fling is 5 times the last step: 0.2 gives 1, so the target is 1 + 0.2 + 1 = 2.2. On
    /// release the strip moves from 1.2 by 0.3 * 1 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(-0.4f, -2f)]
    [InlineData(0f, 0f)]
    public void A_release_flings_the_target_on_by_five_times_the_last_scroll_step(float lastStep, float fling)
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out _);
        CreatorContent strip = Expect.NotNull(palette.content);
        Vector2 start = new(BetweenCopies, strip.Node.Position.Y + 0.5f);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(start).MoveToWorld(start + new Vector2(1f, 0f));
        if (lastStep != 0f)
        {
            finger.MoveToWorld(start + new Vector2(1f + lastStep, 0f));
        }
        else
        {
            // A tiny upward move makes the last scroll step zero sideways, so the release has
            // nothing to fling.
            finger.MoveToWorld(start + new Vector2(1f, 0.01f));
        }

        Assert.Equal(1f + lastStep, strip.Node.LocalPosition.X, 3);
        finger.Release();

        // The release frame already eases the strip a first 0.3 of the way.
        Assert.Equal(1f + lastStep + fling, strip.Scroller.Target, 3);
        Assert.Equal(1f + lastStep + (0.3f * fling), strip.Node.LocalPosition.X, 3);
        world.Step(60);
        Assert.Equal(1f + lastStep + fling, strip.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void The_strip_has_no_bounds_and_a_second_finger_cannot_take_it_over()
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out _);
        CreatorContent strip = Expect.NotNull(palette.content);
        Vector2 start = new(BetweenCopies, strip.Node.Position.Y + 0.5f);

        TouchExtensions.Finger first = world.Touch(0).AtWorld(start).MoveToWorld(start + new Vector2(-7f, 0f), 7);
        // The second finger presses and pulls up 2 units while the first still holds the strip; it
        // must neither scroll the strip nor take a copy.
        world.Touch(1).AtWorld(start + new Vector2(2.5f, 0f)).MoveToWorld(start + new Vector2(2.5f, 2f), 4).Release();
        // Ending on a purely vertical move keeps the release from flinging, so the strip stays at
        // exactly -7. The sweeps below end the same way.
        first.MoveToWorld(start + new Vector2(-7f, 0.01f)).Release();
        Assert.Equal(-7f, strip.Node.LocalPosition.X, 3);
        Assert.Equal(3, Copies(palette).Count());

        // Thirty units to the left in five sweeps: the copies go off the screen and the strip follows.
        for (int sweep = 0; sweep < 5; sweep++)
        {
            world.Touch(0).AtWorld(start).MoveToWorld(start + new Vector2(-6f, 0f), 6).MoveToWorld(start + new Vector2(-6f, 0.01f)).Release();
        }

        world.Step(60);
        // The first drag's -7 plus five sweeps of -6 gives -37.
        Assert.Equal(-37f, strip.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void The_palettes_per_frame_step_allocates_nothing()
    {
        using World world = CoreWorld.Create();
        SceneCreatorPalette palette = ShownPalette(world, out _);
        bool showing = true;

        Allocations.AssertNone(() =>
        {
            // Flipping the flag on each call gives the easing a distance to cover, so the measured
            // step does real work.
            palette.IsShowing = showing = !showing;
            palette.IUpdate();
        });
    }

    /// <summary>A create-mode scene over the test bundle with its palette slid in and every copy made.</summary>
    private static SceneCreatorPalette ShownPalette(World world, out CoreScene scene)
    {
        // The bundle is opened before the scene loads, because the palette makes its copies from
        // the assets in it.
        world.OpenBundle();
        scene = CoreScene.Create(world);
        scene.Load(new JsonObject { ["createMode"] = true });
        SceneCreatorPalette palette = Expect.NotNull(scene.System.creator.palette);
        palette.TogglePalette();
        // Waits for the slide to finish, so that world positions read by the tests no longer shift
        // with the camera.
        world.Step(120);
        return palette;
    }

    /// <summary>
    /// Reads the strip's children anew on each enumeration, so a copy taken out disappears from the
    /// result. A child without an IObject fails the test.
    /// </summary>
    private static IEnumerable<IObject> Copies(SceneCreatorPalette palette) =>
        Expect.NotNull(palette.content).Node.Children.Select(static n => Expect.NotNull(n.GetComponent<IObject>()));

    /// <summary>
    /// The middle of the copy's bounds, not its node position, so that a touch there lands on the
    /// copy wherever its pivot is.
    /// </summary>
    private static Vector2 Centre(IObject copy) => new((copy.Left + copy.Right) / 2f, (copy.Bottom + copy.Top) / 2f);

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
