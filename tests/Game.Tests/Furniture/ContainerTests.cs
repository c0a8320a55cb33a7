/*
 * Checks what containers accept, how their contents line up in the slot, and how presses and moves
 * treat container and contents. Holder builds a container of the wanted type with a slot node, and
 * Piece builds an object whose two colliders can differ in size. Accepted objects are listed in
 * Child and have the container as parent, and they glide into place over some frames, so tests
 * settle them before measuring. Drops go through the scene, while the fitting rules are asked
 * directly through OnHandleInteractee.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>Containers 2 wide and 1 high standing at (0, 0.5), their slot along their bottom edge.</summary>
public class ContainerTests
{
    private static T Holder<T>(FurnitureScene scene, Vector3 position, float slotZ = 0f, Action<T>? configure = null)
        where T : IOContainer, new() =>
        scene.Add<T>(typeof(T).Name, position, new Vector2(2f, 1f), configure: c =>
        {
            c.slot = scene.World.Node("Slot", c.Node);
            // Half the height of 1 below the centre, so the slot of a container at y 0.5 lies at y
            // 0 in the world.
            c.slot.LocalPosition = new Vector3(0f, -0.5f, slotZ);
            // Runs after the slot is in place, so a test can still change whatever was set up
            // here.
            configure?.Invoke(c);
        });

    /// <summary>An object whose own collider is <paramref name="main"/> and whose drop collider is <paramref name="drop"/>, at x.</summary>
    private static IOSimple Piece(FurnitureScene scene, float x, Vector2 main, Vector2 drop)
    {
        // The node stays inactive until both colliders have their sizes and the object component
        // is on it, so that nothing wakes up half built.
        SceneNode node = scene.World.Node("Piece", scene.Root).Inactive();
        node.Position = new Vector3(x, 0.5f, -45f);
        node.With(out BoxCollider box);
        box.Size = main;
        // The drop collider sits on a child node of its own, in the Interactable layer. Giving it
        // another size than the main one shows which of the two a rule reads.
        SceneNode dropNode = scene.World.Node("InteracteeCollider", node);
        dropNode.Layer = GameLayers.Interactable;
        dropNode.With(out BoxCollider dropBox);
        dropBox.Size = drop;
        node.With(out IOSimple piece);
        node.SetActive(true);
        piece.SetISystem(scene.System);
        return piece;
    }

    /// <summary>
    /// The container is 2 wide and 1 high, with an area of 2. The width rule reads the drop
    /// collider: 3 is refused although the main one is 1.5. By area 1 × 1.5 = 1.5 fits and 1.5 ×
    /// 1.5 = 2.25 does not; a height of exactly 1 still passes. With the rules off, a main collider
    /// 2.5 wide is refused all the same.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 0f, 1.5f, 0.2f, 3f, 0.2f, true)]
    [InlineData(true, false, true, 0f, 1.5f, 0.2f, 3f, 0.2f, false)]
    [InlineData(false, true, false, 0f, 1f, 1.5f, 1f, 1.5f, false)]
    [InlineData(false, false, true, 0f, 1f, 1.5f, 1f, 1.5f, true)]
    [InlineData(true, true, true, 0f, 1.8f, 1f, 1.8f, 1f, true)]
    [InlineData(false, false, true, 0f, 1.5f, 1.5f, 1.5f, 1.5f, false)]
    // Hanging over a side it fits between, it slides in; wider than the container, it is refused.
    [InlineData(false, false, false, 0.8f, 1f, 0.5f, 1f, 0.5f, true)]
    [InlineData(false, false, false, -0.5f, 1f, 0.5f, 1f, 0.5f, true)]
    [InlineData(false, false, false, 0f, 2.5f, 0.5f, 1f, 0.5f, false)]
    public void A_container_takes_what_fits_by_its_enabled_rules_and_lies_within_its_sides(
        bool matchWidth, bool matchHeight, bool matchArea, float x, float mainW, float mainH, float dropW, float dropH, bool taken)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOContainer tray = Holder<IOContainer>(scene, new Vector3(0f, 0.5f, 10f), configure: c => (c.MatchWidth, c.MatchHeight, c.MatchArea) = (matchWidth, matchHeight, matchArea));
        IOSimple piece = Piece(scene, x, new Vector2(mainW, mainH), new Vector2(dropW, dropH));

        Assert.Equal(taken, tray.OnHandleInteractee(piece));
        Assert.Equal(taken, tray.Child.Contains(piece));
        Assert.Equal(taken, ReferenceEquals(piece.parent, tray));
        if (taken)
        {
            scene.Settle(piece);
            // The left edge may lie between the container's left side and its right side less the
            // piece's width. For a piece 1 wide that is -1 to 0, so one dropped at x 0.8, with its
            // left edge at 0.3, has to slide in.
            Assert.InRange(piece.Left, tray.Left - 0.001f, tray.Right - piece.Width + 0.001f);
        }
    }

    /// <summary>
    /// Child keeps the order of the drops. The last cup lies at the slot's own depth, 10, the one
    /// before it 0.0001 further back and the first 0.0003, so later cups are in front of earlier
    /// ones.
    /// </summary>
    [Fact]
    public void Objects_dropped_into_a_basket_line_up_in_its_slot_and_each_one_pushes_the_earlier_ones_back()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBasket basket = Holder<IOBasket>(scene, new Vector3(0f, 0.5f, 10f));
        IOSimple[] cups = [.. new[] { -0.6f, 0f, 0.6f }.Select(x => scene.Cup("Cup", new Vector3(x, 3f, 0f), new Vector2(0.4f, 0.4f)))];

        foreach (IOSimple cup in cups)
        {
            scene.Drop(cup, new Vector2(cup.Position.X, 0.5f));
            // Settling one cup before the next is dropped keeps their moves from overlapping.
            scene.Settle(cup);
        }

        Assert.Equal(cups, basket.Child, ReferenceEqualityComparer.Instance);
        Assert.All(cups, c => Assert.Same(basket.slot, c.Node.Parent));
        Assert.All(cups, c => Assert.Equal(0f, c.Bottom, 4));
        Assert.Equal([10.0003f, 10.0001f, 10f], cups.Select(c => MathF.Round(c.Position.Z, 5)));
    }

    [Fact]
    public void A_press_on_an_object_lying_in_a_container_takes_that_object_and_elsewhere_the_container_with_its_sound()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("book impact", "pick up", "tray lift");
        // The slot is set 0.5 behind the container, so its contents lie deeper than the container
        // itself. A press that went by depth alone would take the tray, not the cup.
        IOContainer tray = Holder<IOContainer>(scene, new Vector3(0f, 0.5f, 10f), slotZ: 0.5f, c => c.pickSound = "tray lift");
        IOSimple cup = scene.Cup("Cup", new Vector3(0.5f, 0.5f, -45f), new Vector2(0.6f, 0.6f));
        Assert.True(tray.OnHandleInteractee(cup));
        scene.Settle(cup);
        Assert.True(tray.Position.Z < cup.Position.Z);

        // The settled cup stands on the slot, from y 0 to 0.6 and x 0.2 to 0.8, so this point is
        // on it. The later press at x -0.8 meets only the tray.
        world.Touch(0).AtWorld(new Vector2(0.5f, 0.2f)).Release();
        bool cupWasTaken = !tray.Child.Contains(cup) && !tray.IsSelected;
        // The length of this list marks where the sounds of the second press begin.
        List<string> heardBefore = scene.Audio.StartedClips();
        world.Touch(1).AtWorld(new Vector2(-0.8f, 0.5f)).Hold();

        Assert.True(cupWasTaken);
        Assert.DoesNotContain("tray lift", heardBefore);
        Assert.True(tray.IsSelected);
        Assert.Equal(["tray lift", "pick up"], scene.Audio.StartedClips().Skip(heardBefore.Count).Take(2));
    }

    [Fact]
    public void A_container_moved_while_something_is_still_settling_into_it_carries_it_along()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBasket tray = Holder<IOBasket>(scene, new Vector3(0f, 0.5f, 10f));
        IOSimple ball = scene.Cup("Ball", new Vector3(0f, 3f, 0f), new Vector2(0.5f, 0.5f));

        scene.Drop(ball, new Vector2(0f, 0.9f));
        world.Step(5);
        // Makes sure that the ball is still moving; otherwise the test would only show a settled
        // object being carried.
        Assert.NotNull(ball.moveCoroutine);
        // The slot moves from y 0 to -3 and the centre from x 0 to 4. The ball must end there, not
        // at the goal it had when its move began.
        tray.Position = tray.Position + new Vector3(4f, -3f, 0f);
        scene.Settle(ball);

        Assert.Same(tray, ball.parent);
        Assert.Equal(Expect.NotNull(tray.slot).Position.Y, ball.Bottom, 4);
        Assert.Equal(tray.Position.X, ball.Position.X, 4);
    }
}
