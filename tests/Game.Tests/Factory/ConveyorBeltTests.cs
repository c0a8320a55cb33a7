/*
 * Checks the conveyor belt: what it accepts, how it carries riders on its row node, when they fall
 * off, and how they are saved and loaded. Belt builds one in a FurnitureScene. OnHandleInteractee
 * offers an object to it, and Settle lets the object finish moving into place. Tests that need
 * exact distances switch the belt off and push it with MoveBelt, while the others let world steps
 * run it. A rider appears in belt.list, has the belt as its parent and cannot be touched until it
 * leaves.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Factory;

public sealed class ConveyorBeltTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each has its own
    /// bundle, disposed afterwards. The saving test is the one that writes and opens it.
    /// </summary>
    private readonly FurnitureBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    /// <summary>A belt 4 wide and 1 high at (0, -1, 20), its carrying line on its top (y -0.5), its row "Contents".</summary>
    internal static IOConveyorBelt Belt(FurnitureScene scene, bool isOn = true, float width = 4f)
    {
        return scene.Add<IOConveyorBelt>("Belt", new Vector3(0f, -1f, 20f), new Vector2(width, 1f), configure: b =>
        {
            b.isOn = isOn;
            // Riders hang under this node, so moving the row moves them along with it.
            b.contents = scene.World.Node("Contents", b.Node);
        });
    }

    /// <summary>
    /// Going right, the cup lands 0.3 above the belt's foot at -1.5 and 0.1 deeper than the belt's
    /// 20. Going left, it stays on the level of the top line and comes 0.1 nearer.
    /// </summary>
    [Theory]
    [InlineData(1f, -1.5f + 0.3f, 20.1f)]
    [InlineData(-1f, -0.5f, 19.9f)]
    public void A_rider_is_carried_out_of_reach_and_falls_off_the_end_it_passes_to_its_own_line_and_depth(float direction, float bottomAfterFall, float zAfterFall)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = Belt(scene, isOn: false);
        IOSimple cup = scene.Cup("Cup", new Vector3(direction, 0f, -45f), new Vector2(0.5f, 0.5f));

        Assert.True(cup.onReleaseFilter.IsMatch(ID.CONVEYOR_BELT));
        Assert.True(belt.OnHandleInteractee(cup));
        scene.Settle(cup);
        Assert.Same(belt, cup.parent);
        Assert.Same(belt.contents, cup.Node.Parent);
        // A rider cannot be picked up by touch, so its collider stays off until it leaves the
        // belt.
        Assert.False(cup.TouchCollider.Enabled);
        Assert.Equal(-0.5f, cup.Bottom, 3);
        // A hundredth less than the belt's own depth of 20 keeps the rider apart from the belt's
        // surface.
        Assert.Equal(19.99f, cup.Position.Z, 3);

        // 1.25 to the edge and 0.2 beyond it: the 30th step of 0.05 takes the cup past.
        for (int i = 0; i < 29; i++)
        {
            belt.MoveBelt(0.05f * direction);
        }

        Assert.Same(belt, cup.parent);
        belt.MoveBelt(0.05f * direction);
        Assert.Empty(belt.list);
        Assert.Null(cup.parent);
        Assert.True(cup.TouchCollider.Enabled);
        Assert.Equal(zAfterFall, cup.Position.Z, 3);
        // Waits for the fall to end, but for no more than 60 steps, so a fall that never finished
        // would fail the checks below and not hang the test.
        for (int i = 0; i < 60 && cup.moveCoroutine is not null; i++)
        {
            world.Step();
        }

        Assert.Equal(bottomAfterFall, cup.Bottom, 3);
        // The cup started 1 from the middle and was pushed 30 × 0.05 = 1.5, so it comes down at
        // 2.5 without drifting sideways as it falls.
        Assert.Equal(2.5f * direction, cup.Position.X, 2);
    }

    [Fact]
    public void A_running_belt_moves_its_row_a_twentieth_a_frame_and_a_rider_taken_away_is_pickable_again()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = Belt(scene);
        IOSimple cup = scene.Cup("Cup", new Vector3(0f, 0f, -45f), new Vector2(0.5f, 0.5f));
        IEShelf shelf = scene.Add<IEShelf>("Shelf", new Vector3(0f, -2f, 20f), new Vector2(3f, 0.2f));
        Assert.True(belt.OnHandleInteractee(cup));
        float start = Expect.NotNull(belt.contents).Position.X;

        for (int i = 0; i < 4; i++)
        {
            world.Step();
        }

        // Four frames of 0.05 each make 0.2. The row's position is compared with the one read
        // after the cup was accepted, before the first step.
        Assert.Equal(start + 0.2f, belt.contents.Position.X, 4);
        Assert.True(shelf.OnHandleInteractee(cup));
        // The collider is back on as soon as the shelf takes the cup, but the belt drops it from
        // its list only while running, hence the step before the list is checked.
        Assert.True(cup.TouchCollider.Enabled);
        world.Step();
        Assert.Empty(belt.list);
        Assert.Same(shelf, cup.parent);
        Assert.Null(belt.OnPointerDown(Vector2.Zero, 0));
    }

    [Fact]
    public void Characters_and_chairs_stand_on_the_belt_without_riding_it_and_are_refused_from_below_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = Belt(scene);
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(0.5f, 0.5f, -45f), new Vector2(0.6f, 1f));
        // The stool starts at -1.8, lower than the belt's foot at -1.5, which is why it is
        // refused, while the character comes from above.
        IOChair low = scene.Add<IOChair>("Stool", new Vector3(-0.5f, -1.8f, -45f), new Vector2(0.6f, 0.6f));

        Assert.True(belt.OnHandleInteractee(kid));
        Assert.False(belt.OnHandleInteractee(low));
        scene.Settle(kid);

        // Accepted does not mean carried: the character stands at the belt's foot, has another
        // parent and is not in the list.
        Assert.Equal(-1.5f, kid.Bottom, 3);
        Assert.NotSame(belt, kid.parent);
        Assert.Empty(belt.list);
    }

    [Fact]
    public void The_riders_are_saved_with_the_belt_and_come_back_once_on_its_row_out_of_reach()
    {
        using World world = GameTestWorld.Create();
        // The bundle must be open before the objects are made, because they are restored from its
        // templates by guid, both here and when the belt loads its record.
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = Belt(scene, isOn: false);
        IObject cup = Cup(scene, new Vector3(0.5f, 0f, -45f));
        Assert.True(belt.OnHandleInteractee(cup));
        scene.Settle(cup);
        Vector3 carriedTo = cup.Position;
        IObject stand = Made(scene, FurnitureBundle.Bookcase, new Vector3(-1f, 0f, -45f));
        Assert.True(belt.OnHandleInteractee(stand));
        scene.Settle(stand);

        JsonObject record = Assert.IsType<JsonObject>(belt.ToJSON(null));
        FurnitureScene next = FurnitureScene.Create(world);
        IOConveyorBelt again = Belt(next, isOn: false);
        // This cup already rides the second belt when the record is loaded, and has to give way to
        // the saved riders.
        IObject stale = Cup(next, new Vector3(-1f, 0f, -45f));
        Assert.True(again.OnHandleInteractee(stale));
        // Going through text shows that the record survives being written out, and parsing it
        // twice gives each load its own tree. The second load must replace the riders of the
        // first, not add to them.
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step();

        Assert.Equal("Belt", Expect.NotNull(record["name"]).GetValue<string>());
        Assert.Equal(2, again.list.Count);
        // The row's children are counted as well as the list, so a leftover node from the stale
        // cup or the first load would be noticed.
        Assert.Equal(2, Expect.NotNull(again.contents).Children.Count);
        IObject back = Assert.Single(again.list, o => o.Name == FurnitureBundle.Cup);
        Assert.Same(again.contents, back.Node.Parent);
        Assert.Equal(carriedTo, back.Position);
        Assert.False(back.TouchCollider.Enabled);
        IObject standBack = Assert.Single(again.list, o => o.Name == FurnitureBundle.Bookcase);
        // The bookcase brings shelves of its own, and these must belong to the scene that loaded
        // them, not to the one that saved them.
        Assert.All(standBack.GetComponentsInChildren<IEShelf>(includeInactive: true), shelf => Assert.Same(next.System, shelf.iSystem));
    }

    [Fact]
    public void However_long_the_belt_runs_its_row_and_texture_offsets_stay_small_and_riders_stay_where_they_ride()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // A belt 200 wide leaves room for a long ride: from -95 the cup can travel far without
        // reaching the end at 100.
        IOConveyorBelt belt = scene.Add<IOConveyorBelt>("Belt", new Vector3(0f, -1f, 20f), new Vector2(200f, 1f), configure: b =>
        {
            b.contents = world.Node("Contents", b.Node);
            scene.Add<IEMovingConveyorBelt>("Surface", new Vector3(0f, -1f, 20f), new Vector2(200f, 1f), b.Node, surface =>
            {
                surface.Node.With(out SkinnedSprite skin);
                surface.meshFilter = skin;
                (surface.topLeft, surface.bottomLeft, surface.bottomRight, surface.topRight) = (Corner(-100f, 0.5f), Corner(-100f, -0.5f), Corner(100f, -0.5f), Corner(100f, 0.5f));

                // The corners are nodes in the surface's own space, at ±100 and ±0.5 to match its
                // size of 200 × 1.
                SceneNode Corner(float x, float y)
                {
                    SceneNode corner = world.Node("Corner", surface.Node);
                    corner.LocalPosition = new Vector3(x, y, 0f);
                    return corner;
                }
            });
        });
        IOSimple cup = scene.Cup("Cup", new Vector3(-95f, 0f, -45f), new Vector2(0.5f, 0.5f));
        Assert.True(belt.OnHandleInteractee(cup));
        scene.Settle(cup);

        for (int i = 0; i < 7; i++)
        {
            belt.MoveBelt(10.25f);
        }

        Assert.Same(belt, cup.parent);
        // Seven pushes of 10.25 make 71.75. The row is brought back within its wrap distance on
        // the way, and the cup's world position must not show it.
        Assert.Equal(-95f + 71.75f, cup.Position.X, 3);
        Assert.InRange(Expect.NotNull(belt.contents).LocalPosition.X, -IOConveyorBelt.WrapDistance, IOConveyorBelt.WrapDistance);
        SpriteMesh mesh = Expect.NotNull(Expect.NotNull(belt.movingBelt).mesh);
        Assert.InRange(mesh.uvs[0].X, -1f, 1f);
        // Both corners must shift by the same amount when the texture offset wraps. If just one of
        // them wrapped, the difference would no longer be 1 and the picture would be stretched.
        Assert.Equal(1f, mesh.uvs[3].X - mesh.uvs[0].X, 4);
    }

    [Fact]
    public void A_running_belt_carrying_thirty_objects_allocates_nothing_a_frame()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = Belt(scene, width: 30f);
        for (int i = 0; i < 30; i++)
        {
            // The cups stand 0.4 apart from -14 to -2.4, well inside the ends at ±15, so none
            // falls off during the steps that follow.
            Assert.True(belt.OnHandleInteractee(scene.Cup("Cup", new Vector3(-14f + (i * 0.4f), 0f, -45f), new Vector2(0.3f, 0.3f))));
        }

        // Twenty frames let the cups finish settling, so that the measurement covers plain running
        // and not their arrival.
        world.Step(20);
        bool back = false;

        // Every other frame the row is taken back two frames' worth, so the riders stay on for the whole measure.
        Allocations.AssertNone(() =>
        {
            back = !back;
            if (back)
            {
                belt.MoveBelt(-2f * IOConveyorBelt.StepPerFrame);
            }

            world.Step();
        });
        // Confirms that the belt still had its full load at the end, since frames with fewer
        // riders would prove less.
        Assert.Equal(30, belt.list.Count);
    }

    private static IObject Cup(FurnitureScene scene, Vector3 at) => Made(scene, FurnitureBundle.Cup, at);

    /// <summary>
    /// Makes the object from a record holding a template's guid and a position, so it can be saved
    /// and restored again by that same guid.
    /// </summary>
    private static IObject Made(FurnitureScene scene, string template, Vector3 at) =>
        Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(template), ["pos"] = new JsonArray(at.X, at.Y, at.Z) }));
}
