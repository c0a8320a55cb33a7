using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;
using Wendle;

namespace PlayIsles.Game.Tests.Wendle;

public sealed class WendleTests
{
    private static readonly Color Lemonade = new(0.95f, 0.85f, 0.3f, 1f);

    [Theory]
    [InlineData(-0.9f, true)]
    [InlineData(0.4f, true)]
    [InlineData(-1f, false)]
    [InlineData(-1.2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, false)]
    public void The_wall_table_stands_what_comes_down_strictly_inside_its_band_on_its_floor_line_in_front(float bottom, bool taken)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IETable table = WallTable(scene, scene.Root);
        IOSimple cup = scene.Cup("Cup", new Vector3(0.5f, bottom + 0.25f, -45f), new Vector2(0.5f, 0.5f));

        Assert.Equal(taken, table.OnHandleInteractee(cup));
        scene.Settle(cup);

        if (taken)
        {
            Assert.Equal(-1f, cup.Bottom, 3);
            Assert.Equal(19f, cup.Position.Z, 3);
            Assert.Equal(0.5f, cup.Position.X, 3);
        }
        else
        {
            Assert.Equal(-45f, cup.Position.Z, 3);
        }
    }

    [Fact]
    public void A_wall_table_that_is_part_of_an_object_refuses_that_object()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSimple cabinet = scene.Cup("Cabinet", new Vector3(0f, -0.75f, -45f), new Vector2(0.5f, 0.5f));
        IETable table = WallTable(scene, cabinet.Node);

        Assert.False(table.OnHandleInteractee(cabinet));
    }

    [Fact]
    public void A_bottle_held_over_a_glass_tips_pours_at_once_colours_it_a_second_later_and_dries_up_fifty_checks_after_leaving_it()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        kit.Scene.Add<IEWall>("Wall", new Vector3(0f, 5f, 40f), new Vector2(40f, 10f), configure: w => (w.width, w.height) = (40f, 10f));
        IORotateBottle bottle = Bottle(kit.Scene, new Vector3(-3f, 1f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(8f, 1f, 10f), withMask: false);
        AudioSource pour = Expect.NotNull(Expect.NotNull(bottle.soundObj).GetComponent<AudioSource>());

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-3f, 1f));
        kit.Step();
        finger.Hold(30);
        Assert.Equal(120f, Quat.ToEuler(bottle.Node.LocalRotation).Z, 1);
        Assert.True(Expect.NotNull(bottle.bottlegameobject).ActiveSelf);
        Assert.False(Expect.NotNull(bottle.waterFall).ActiveSelf);

        Vector3 mouth = bottle.bottlegameobject.Position;
        glass.Position = new Vector3(mouth.X, mouth.Y - 0.5f, 10f);
        finger.Hold();
        Assert.True(bottle.waterFall.ActiveSelf);
        Assert.True(bottle.soundObj.ActiveSelf && pour.Loop && pour.PlayOnEnable);
        Assert.Equal(Color.Clear, Expect.NotNull(glass.filler).Color);
        finger.Hold(KitchenKit.Frames(1f) + 1);
        Assert.Equal(Lemonade, glass.filler.Color);

        glass.Position = new Vector3(12f, 1f, 10f);
        finger.Hold(10);
        Assert.True(bottle.waterFall.ActiveSelf);
        finger.Hold(60);
        Assert.False(bottle.waterFall.ActiveSelf);
        Assert.False(bottle.soundObj.ActiveSelf);

        finger.Release();
        kit.Step();
        Assert.Equal(Quaternion.Identity, bottle.Node.LocalRotation);
        Assert.False(bottle.bottlegameobject.ActiveSelf);
        Assert.False(bottle.IsSelected);
    }

    [Fact]
    public void A_bottle_let_go_mid_pour_stands_up_silent_before_it_settles()
    {
        using World world = GameTestWorld.Create();
        KitchenKit kit = KitchenKit.Create(world);
        IORotateBottle bottle = Bottle(kit.Scene, new Vector3(-3f, -1f, 10f));
        IOGlass glass = kit.Glass("Glass", new Vector3(8f, 1f, 10f), withMask: false);
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-3f, -1f));
        kit.Step();
        finger.Hold(30);
        Vector3 mouth = Expect.NotNull(bottle.bottlegameobject).Position;
        glass.Position = new Vector3(mouth.X, mouth.Y - 0.5f, 10f);
        finger.Hold(2);
        Assert.True(Expect.NotNull(bottle.soundObj).ActiveSelf);

        finger.Release();
        kit.Scene.Settle(bottle);

        Assert.Equal(Quaternion.Identity, bottle.Node.LocalRotation);
        Assert.False(bottle.soundObj.ActiveSelf);
        Assert.False(Expect.NotNull(bottle.waterFall).ActiveSelf);
        Assert.Equal(0.75f, bottle.Top - bottle.Node.Position.Y, 3);
    }

    /// <summary>A table on a wall 4 wide and 2 high at (0, 0, 20), its band up to 0.5 above its origin, its floor line one unit in front.</summary>
    private static IETable WallTable(FurnitureScene scene, SceneNode parent) =>
        scene.Add<IETable>("Table", new Vector3(0f, 0f, 20f), new Vector2(4f, 2f), parent, t =>
        {
            (t.width, t.height, t.depth) = (4f, 2f, 1f);
            t.tableHalf = 0.5f;
        });

    /// <summary>A bottle 0.6 × 1.5 whose mouth is at its top.</summary>
    private static IORotateBottle Bottle(FurnitureScene scene, Vector3 at) =>
        scene.Add<IORotateBottle>("Bottle", at, new Vector2(0.6f, 1.5f), configure: b =>
        {
            b.liquidColor = Lemonade;
            b.lidPosition = new Vector3(0f, 0.75f, 0f);
            b.flowAnimation = new Vector3(-0.8f, -0.6f, 0.01f);
        });
}
