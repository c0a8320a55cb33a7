/*
 * Checks the behaviour that castle objects share, such as where they may be put and how they are
 * drawn when picked up, and what vessels add: tilting, resting height and timed filling. Each test
 * builds its objects through CastleKit in a fresh world. Picking up is done by calling
 * OnPointerDown directly, and the tests that do so end with OnPointerUp so that no drag is left
 * open. Only the filling test steps the world, because a fill needs time to take effect.
 */
using System.Numerics;
using BrackwellCastle.Object;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle object base and the tilting vessel base.</summary>
public sealed class CastleObjectTests
{
    [Fact]
    public void A_castle_object_goes_onto_the_castle_receivers_and_its_picture_comes_to_the_ordinary_order_when_picked()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IOSObject_Brackwell jar = kit.Scene.Add<IOSObject_Brackwell>("Jar", new Vector3(0f, 1f, 10f), Vector2.One, configure: j =>
            j.Node.Child("Picture").With<SpriteRenderer>());

        Assert.All(new[] { ID.TABLE_SHELF, ID.BASKET_CONTAINER, ID.CHOPPING_PAD, ID.CLOTH_WARDROBE, ID.GROUNDSURFACE }, kind => Assert.True(jar.onReleaseFilter.IsMatch(kind)));
        Assert.Equal(ID.SIMPLE, jar.id);
        Assert.Same(kit.Scene.Root, jar.origParent);
        // Set away from 0 first, so the 0 read after the pick-up can only come from the pick-up.
        jar.SetSortingOrder(1);
        jar.OnPointerDown(new Vector2(0f, 1f), 0);

        Assert.Equal(0, Expect.NotNull(jar.spriteRenderer).SortingOrder);
        jar.OnPointerUp(new Vector2(0f, 1f), 0);
    }

    /// <summary>
    /// The carried tilt is 30° either way. With child set, only the picture turns and the object
    /// stays at 0°; without it the object turns and the picture, being its child, turns along, so
    /// the picture reads 30° in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vessel_picked_up_takes_its_carried_tilt_on_the_picture_or_the_whole_object_and_its_drop_collider_turns_a_quarter(bool turnsPicture)
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IORotatingObj_Brackwell cup = kit.Vessel<IORotatingObj_Brackwell>("Cup", new Vector3(0f, 1f, 10f), v => v.child = turnsPicture);
        SceneNode picture = Expect.NotNull(cup.childTransform);
        Assert.Equal("Picture", picture.Name);
        Assert.Equal((1f, 1.5f), (cup.sizeX, cup.sizeY));

        cup.OnPointerDown(new Vector2(0f, 1f), 0);

        // The drop collider swaps its sides: the 1 × 1.5 box becomes 1.5 × 1.
        Assert.Equal(new Vector2(1.5f, 1f), ((BoxCollider)cup.InteracteeCollider).Size);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, picture.Rotation), 0.01f);
        Assert.Equal(turnsPicture ? 0f : 30f, Quat.Angle(Quaternion.Identity, cup.Node.Rotation), 0.01f);
        cup.OnPointerUp(new Vector2(0f, 1f), 0);
    }

    [Fact]
    public void A_vessel_asked_to_turn_its_picture_without_one_logs_once_and_turns_itself()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        // It has no "Picture" node although child asks for one, so the 20° must go to the object
        // itself, with one log line.
        IORotatingObj_Brackwell bare = kit.Scene.Add<IORotatingObj_Brackwell>("Bare", new Vector3(0f, 1f, 10f), Vector2.One, configure: v =>
        {
            v.child = true;
            v.rot = 20f;
        });

        bare.SetObjectRotation();

        Assert.Equal(20f, Quat.Angle(Quaternion.Identity, bare.Node.Rotation), 0.01f);
        Assert.Single(world.Log.Lines, static l => l.Message.Contains("no picture child", StringComparison.Ordinal));
    }

    [Fact]
    public void A_vessel_set_on_a_line_rests_a_quarter_unit_above_where_its_collider_alone_would()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IORotatingObj_Brackwell cup = kit.Vessel<IORotatingObj_Brackwell>("Cup", new Vector3(2f, 1f, 10f));

        // The box is 1.5 high, so its centre would rest at 0.75 above a line at 0; the extra 0.25
        // gives y 1. Here x and z stay as they were.
        Vector3 at = cup.PositionAfterSettingBottom(0f);

        Assert.Equal(new Vector3(2f, 1f, 10f), at);
    }

    [Fact]
    public void A_fill_changes_the_liquid_in_one_step_after_its_time_and_asking_every_frame_keeps_the_first_ones_time()
    {
        using World world = GameTestWorld.Create();
        CastleKit kit = CastleKit.Create(world);
        IORotatingObj_Brackwell cup = kit.Vessel<IORotatingObj_Brackwell>("Cup", new Vector3(0f, 1f, 10f));
        int halfSecond = CastleKit.Frames(0.5f);

        // Asks again on every frame of the half second. If each request started the time anew, the
        // colour would never change; instead it stays clear up to the end and then changes at
        // once.
        for (int frame = 0; frame < halfSecond; frame++)
        {
            cup.FillLiquid(CastleKit.Tea, 0.5f);
            Assert.Equal(Color.Clear, Expect.NotNull(cup.filler).Color);
            kit.Step();
        }

        cup.FillLiquid(CastleKit.Tea, 0.5f);
        kit.Step(2);
        Assert.Equal(CastleKit.Tea, Expect.NotNull(cup.filler).Color);
        Assert.True(cup.isFilled());

        // Filling with the clear colour empties the vessel. Even with a time of 0 this does not
        // happen inside the call: the cup still counts as filled until the world has stepped.
        cup.FillLiquid(Color.Clear, 0f);
        Assert.True(cup.isFilled());
        kit.Step(2);
        Assert.False(cup.isFilled());
    }
}
