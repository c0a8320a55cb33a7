/*
 * Checks that physics queries and collider bounds reflect the current state of nodes and colliders
 * with no explicit refresh call in between. The main test queries once to settle the starting
 * state, applies one named change, then queries again at the new place and at the old one. A
 * collider left at its former position would fail one of the two last checks.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

public sealed class ChangeTrackingTests
{
    /// <summary>
    /// Each name must match a case of the switch in the test. An unmatched one would change
    /// nothing, and the box would still be found at the origin.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move node", "move parent", "move parent twice", "move grandparent after parent", "move while disabled", "turn node", "scale parent", "grow size", "shift offset", "reparent", "turn into circle radius",
    };

    /// <summary>Each change carries a box from the origin to cover the point (3, 0) and no longer the origin.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_between_queries_is_seen_by_the_next_one(string change)
    {
        using World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        SceneNode mover = world.Node("mover", parent);
        BoxCollider box = mover.AddComponent<BoxCollider>();
        CircleCollider circle = Expect.NotNull(world.Node("circle").With<CircleCollider>(c => c.Radius = 0.1f).GetComponent<CircleCollider>());
        // Parked far off so that it cannot answer the queries at the origin or the target before
        // its own case moves it.
        circle.Node.LocalPosition = new Vector3(-10f, 0f, 0f);
        SceneNode elsewhere = world.Node("elsewhere");
        elsewhere.LocalPosition = new Vector3(3f, 0f, 0f);
        var target = new Vector2(3f, 0f);
        // These queries must run before the change: anything the world stores about the box is now
        // filled in for the old place, so a missed update shows up later.
        Assert.Same(box, world.Physics.OverlapPoint(Vector2.Zero));
        Assert.Null(world.Physics.OverlapPoint(target));

        Collider expected = box;
        switch (change)
        {
            case "move node": mover.LocalPosition = new Vector3(3f, 0f, 0f); break;
            case "move parent": parent.Position = new Vector3(3f, 0f, 0f); break;
            // The second move comes with no query in between, so the last position has to win even
            // though a change is already pending.
            case "move parent twice": parent.Position = new Vector3(1f, 0f, 0f); parent.Position = new Vector3(3f, 0f, 0f); break;
            case "move grandparent after parent":
                SceneNode grandparent = world.Node("grandparent");
                parent.SetParent(grandparent, keepWorld: false);
                // Querying here settles the new parent chain, so what follows is a move two levels
                // above the box and nothing else.
                Assert.Same(box, world.Physics.OverlapPoint(Vector2.Zero));
                grandparent.Position = new Vector3(3f, 0f, 0f);
                break;
            case "move while disabled":
                // The node moves while its collider is out of the queries, so enabling it again
                // must pick up the new position, not the one it had when it was switched off.
                box.Enabled = false;
                mover.LocalPosition = new Vector3(3f, 0f, 0f);
                Assert.Null(world.Physics.OverlapPoint(target));
                box.Enabled = true;
                break;
            case "turn node":
                // The offset of -1.5 cancels the node position, putting the box at the origin.
                // Half a turn flips the offset to +1.5 and the centre goes to 1.5 + 1.5 = 3, with
                // the node itself staying in place.
                mover.LocalPosition = new Vector3(1.5f, 0f, 0f);
                box.Offset = new Vector2(-1.5f, 0f);
                Assert.Same(box, world.Physics.OverlapPoint(Vector2.Zero));
                mover.LocalEulerAngles = new Vector3(0f, 0f, 180f);
                break;
            // The parent's scale also stretches the offset, taking the box centre from 1 to 3.
            case "scale parent": box.Offset = new Vector2(1f, 0f); parent.LocalScale = new Vector3(3f, 1f, 1f); break;
            // Centred on 2 with a half width of 1.25, the box spans 0.75 to 3.25: over the target
            // and clear of the origin.
            case "grow size": box.Offset = new Vector2(2f, 0f); box.Size = new Vector2(2.5f, 1f); break;
            case "shift offset": box.Offset = new Vector2(3f, 0f); break;
            // With keepWorld false the mover keeps its local position of zero, so it lands on its
            // new parent at (3, 0).
            case "reparent": mover.SetParent(elsewhere, keepWorld: false); break;
            case "turn into circle radius":
                box.Enabled = false;
                circle.Node.Position = new Vector3(3f, 0f, 0f);
                // A radius of 2 around x = 3 reaches down to 1, covering 1.5; at 0.5 it stops at
                // 2.5. Between those two queries only the radius changes.
                circle.Radius = 2f;
                expected = circle;
                Assert.Same(circle, world.Physics.OverlapPoint(new Vector2(1.5f, 0f)));
                circle.Radius = 0.5f;
                Assert.Null(world.Physics.OverlapPoint(new Vector2(1.5f, 0f)));
                break;
        }

        Assert.Same(expected, world.Physics.OverlapPoint(target));
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Bounds_follow_rotation_scale_and_z()
    {
        using World world = TestWorld.Create();
        BoxCollider box = world.Box("box", 1f, 2f, z: 7f, width: 2f, height: 6f, angle: 90f);
        // The scale acts along the node's own axes, before the turn, so it doubles the width of 2.
        // Applied after the turn it would stretch the other side to 12.
        box.Node.LocalScale = new Vector3(2f, 1f, 1f);

        Bounds bounds = box.Bounds;

        Assert.Equal(new Vector3(1f, 2f, 7f), bounds.Center);
        // The turn goes through sines and cosines in floats, so the sizes are compared to four
        // decimals, while the centre must be exact.
        Assert.Equal(6f, bounds.Size.X, 4); // the 6-unit side turned to lie along x
        Assert.Equal(4f, bounds.Size.Y, 4); // the 2-unit side, doubled by the node's own x scale, along y
        Assert.Equal(0f, bounds.Size.Z);
    }
}
