/*
 * Exercises the receivers built on the shelf type (plain shelf, scanner, weighing machine) and a
 * conveyor belt. Each test makes its own world and room, then adds receivers and loose objects.
 * Objects reach a receiver either through Drop, which goes through release, or by a direct
 * OnHandleInteractee call whose result is checked. Placement moves over several frames, so Settle
 * must run before a resting position is read.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>Shelves 6 wide and half a unit high, their line a quarter unit above their centre.</summary>
public class ShelfTests
{
    /// <summary>
    /// Registers the shelf only after the values are set, because Add runs the configure step
    /// inside Author and calls SetISystem afterwards. Anything Init reads must therefore be set
    /// through configure, not on the returned shelf.
    /// </summary>
    private static T Shelf<T>(FurnitureScene scene, Vector3 position, Action<T>? configure = null)
        where T : IEShelf, new() =>
        scene.Add<T>(typeof(T).Name, position, new Vector2(6f, 0.5f), configure: s =>
        {
            // Half of the 0.5 height, so the line runs along the top edge of the collider.
            s.localY = 0.25f;
            s.localZ = -0.5f;
            // Runs last, so a caller can override the line and depth set above.
            configure?.Invoke(s);
        });

    [Fact]
    public void Each_object_put_on_a_shelf_stands_on_its_line_a_hundredth_nearer_than_the_one_before()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEShelf shelf = Shelf<IEShelf>(scene, new Vector3(0f, 2f, 20f));
        IOSimple[] cups = [.. new[] { -1f, 0f, 1.5f }.Select(x => scene.Cup("Cup " + x, new Vector3(x, 0f, 0f)))];

        foreach (IOSimple cup in cups)
        {
            // Each cup settles before the next is let go, so the order in which they join the
            // shelf, and with it their depth, is fixed.
            scene.Drop(cup, new Vector2(cup.Position.X, 2.5f));
            scene.Settle(cup);
        }

        Assert.All(cups, c => Assert.Same(shelf, c.parent));
        Assert.Equal([-1f, 0f, 1.5f], cups.Select(c => MathF.Round(c.LocalPosition.X, 4)));
        // It is the cup's own position that lands on the line, not its bottom edge.
        Assert.All(cups, c => Assert.Equal(0.25f, c.LocalPosition.Y, 4));
        // Depth is localZ less 0.01 for each object so far: -0.5 gives -0.51, then -0.52 and
        // -0.53. Rounding removes float noise before the exact comparison.
        Assert.Equal([-0.51f, -0.52f, -0.53f], cups.Select(c => MathF.Round(c.LocalPosition.Z, 4)));
    }

    /// <summary>
    /// The limit is half the width times the range: 3 × 1 = 3 on either side, or 3 × 0.5 = 1.5. The
    /// last case, x 1, is within 1.5 and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 3f)]
    [InlineData(1f, -7f, -3f)]
    [InlineData(0.5f, 10f, 1.5f)]
    [InlineData(0.5f, 1f, 1f)]
    public void An_object_let_go_beyond_the_shelf_end_is_clamped_to_its_placement_range(float range, float x, float expectedX)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEShelf shelf = Shelf<IEShelf>(scene, new Vector3(0f, 2f, 20f), s => s.placementRange = range);
        IOSimple cup = scene.Cup("Cup", new Vector3(x, 2.5f, -45f));

        // Handed over directly, since x 10 and x -7 lie outside the collider, which spans -3 to 3.
        Assert.True(shelf.OnHandleInteractee(cup));
        scene.Settle(cup);

        Assert.Equal(expectedX, cup.LocalPosition.X, 4);
    }

    [Fact]
    public void A_shelf_refuses_what_is_let_go_below_it_but_the_scanner_takes_it_and_plays_its_scan()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEShelf shelf = Shelf<IEShelf>(scene, new Vector3(-8f, 2f, 20f));
        // Idle is the default state, so finding the animator in "anim0" later proves that the
        // scanner changed it.
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("idle");
        layer.AddState("anim0");
        layer.defaultState = "idle";
        SceneNode beam = world.Node("Beam", scene.Root).With<Animator>(a => a.Controller = controller);
        IEScanner scanner = Shelf<IEScanner>(scene, new Vector3(8f, 2f, 20f), s => s.scanningAnim = beam);
        // Both cups are one unit below their receiver's centre, so only the kind of receiver can
        // explain the different answers.
        IOSimple low = scene.Cup("Low", new Vector3(-8f, 1f, -45f));
        IOSimple scanned = scene.Cup("Scanned", new Vector3(8f, 1f, -45f));

        Assert.False(shelf.OnHandleInteractee(low));
        Assert.True(scanner.OnHandleInteractee(scanned));

        Assert.Same(scanner, scanned.parent);
        // Read without stepping the world, so the scan has to start inside the handling call
        // itself.
        Assert.True(Expect.NotNull(beam.GetComponent<Animator>()).IsInState("anim0"));
    }

    [Fact]
    public void A_weighing_machine_shows_twenty_per_unit_of_width_while_an_object_lies_on_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode display = world.Node("Display", scene.Root).With<Label>();
        // The label is assigned before registration, which lets the machine show its zero reading
        // before anything is dropped.
        IEWeighMachine scale = Shelf<IEWeighMachine>(scene, new Vector3(0f, 2f, 20f), s => s.weighingText = display.GetComponent<Label>());
        Label text = Expect.NotNull(display.GetComponent<Label>());
        IOSimple box = scene.Cup("Box", new Vector3(0f, 0f, 0f), new Vector2(1.5f, 1f));
        // Readings are copied as they occur, because the same label is rewritten by each later
        // step.
        string shownAtStart = text.Text;

        scene.Drop(box, new Vector2(0f, 2.5f));
        scene.Settle(box);
        string shownWithBox = text.Text;
        // Touching the box at its centre picks it up again, which must clear both the label and
        // the stored weight.
        world.Touch(0).AtWorld(new Vector2(box.Position.X, box.Position.Y)).Hold();

        Assert.Equal("0.00", shownAtStart);
        // Width 1.5 × 20 = 30, shown with two decimals.
        Assert.Equal("30.00", shownWithBox);
        Assert.True(box.IsSelected);
        Assert.Equal("0.00", text.Text);
        Assert.Equal(0, scale.w);
    }

    [Fact]
    public void A_conveyor_belt_spans_its_corners_and_scrolls_its_texture_by_the_distance_moved()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // Author leaves the belt unregistered, so the mesh holder and the four corners are in
        // place before SetISystem runs.
        IEMovingConveyorBelt belt = scene.Author<IEMovingConveyorBelt>("Belt", new Vector3(0f, 1f, 20f), new Vector2(4f, 1f));
        belt.Node.With(out SkinnedSprite skin);
        belt.meshFilter = skin;
        (belt.topLeft, belt.bottomLeft, belt.bottomRight, belt.topRight) = (Corner(-2f, 0.5f), Corner(-2f, -0.5f), Corner(2f, -0.5f), Corner(2f, 0.5f));
        belt.SetISystem(scene.System);

        belt.Move(1f);

        SpriteMesh mesh = Expect.NotNull(skin.Mesh);
        // Vertices follow the corners' local positions in the order top left, bottom left, bottom
        // right, top right; the belt's own y of 1 does not enter.
        Assert.Equal([new(-2f, 0.5f), new(-2f, -0.5f), new(2f, -0.5f), new(2f, 0.5f)], mesh.vertices);
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.triangles);
        // Moving 1 along a belt 4 wide shifts u by -1/4, so 0 becomes -0.25 and 1 becomes 0.75,
        // while v is unchanged. The unshifted coordinates stay in origUVs.
        Assert.Equal([new(-0.25f, 1f), new(-0.25f, 0f), new(0.75f, 0f), new(0.75f, 1f)], mesh.uvs);
        Assert.Equal([new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)], belt.origUVs);

        SceneNode Corner(float x, float y)
        {
            SceneNode corner = world.Node("Corner", belt.Node);
            corner.LocalPosition = new Vector3(x, y, 0f);
            return corner;
        }
    }
}
