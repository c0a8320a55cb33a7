/*
 * Checks what a bin does with things dropped on it, how its lid closes it, and how taken things
 * come back. A taken object is parked far below the scene and returned to its start after a wait
 * counted in frames, so the tests drop, step the world and read positions. Bin() builds the bin
 * they share, and their drop points rely on its place and size. The last test has no bin: it
 * follows the depth of a butterfly that is held and let go.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

public class BinTests
{
    /// <summary>A bin 2 × 2 on the floor (y -3 to -1) at z 20 whose rim (its base line) is 0.8 above its centre, with a puff of smoke inside.</summary>
    private static IODustbin Bin(FurnitureScene scene) =>
        scene.Add<IODustbin>("Bin", new Vector3(0f, -2f, 20f), new Vector2(2f, 2f), configure: b =>
        {
            // The emitter sits on a child node, where a search through the bin's children finds
            // it.
            scene.World.Node("Puff", b.Node).With<ParticleEmitter>();
            b.baseLine = new Vector3(0f, 0.8f, -0.1f);
        });

    /// <summary>
    /// The lid comes to rest with its lower edge on the rim: 0.8 plus half its height, 0.15, is
    /// 0.95 above the bin's centre. Its depth is 0.01 in front of the rim, -0.1 - 0.01 = -0.11.
    /// </summary>
    [Fact]
    public void A_lid_closes_the_bin_a_closed_bin_takes_nothing_and_lifting_the_lid_opens_it_again()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IODustbin bin = Bin(scene);
        IODustbinTop lid = scene.Add<IODustbinTop>("Lid", new Vector3(6f, -2f, 0f), new Vector2(2f, 0.3f));
        IOSimple cup = scene.Cup("Cup", new Vector3(-6f, -2f, 0f), new Vector2(0.5f, 0.5f));

        scene.Drop(lid, new Vector2(0f, -1f));
        scene.Settle(lid);
        // The flag and the lid's place are kept here, because lifting the lid below changes both
        // before the asserts run.
        bool closed = bin.isClosed;
        Vector3 lidOnBin = lid.LocalPosition;
        // The point lies well inside the bin, which spans x -1 to 1, so only the lid can be the
        // reason that the cup is still there ten frames later.
        scene.Drop(cup, new Vector2(0.5f, -2f));
        world.Step(10);
        Vector3 cupAfterClosedBin = cup.Position;
        // At x -0.7 the finger meets the lid, which spans -1 to 1, and stays clear of the cup at
        // 0.25 to 0.75. It is held down so that the lid is still selected when checked.
        world.Touch(0).AtWorld(new Vector2(-0.7f, lid.Position.Y)).MoveToWorld(new Vector2(-8f, 3f), 5).Hold();

        Assert.True(closed);
        Assert.Equal(new Vector3(0f, 0.95f, -0.11f), new Vector3(MathF.Round(lidOnBin.X, 4), MathF.Round(lidOnBin.Y, 4), MathF.Round(lidOnBin.Z, 4)));
        Assert.Equal(new Vector2(0.5f, -2f), new Vector2(cupAfterClosedBin.X, cupAfterClosedBin.Y));
        Assert.True(lid.IsSelected);
        Assert.False(bin.isClosed);
        Assert.Null(bin.OnPointerDown(new Vector2(0f, -2f), 3));
    }

    /// <summary>
    /// The bin parks the cup 100 units below the drop point: -2 - 100 = -102. Five seconds are 300
    /// frames at 60 a second, so the cup is still parked after 299 steps and back after 301.
    /// </summary>
    [Fact]
    public void A_cup_thrown_into_an_open_bin_vanishes_with_a_puff_and_the_trash_sound_and_comes_back_after_five_seconds()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("trash", "book impact");
        IODustbin bin = Bin(scene);
        IOSimple cup = scene.Cup("Cup", new Vector3(-6f, -2f, 0f), new Vector2(0.5f, 0.5f));
        Vector3 start = cup.StartPosition;

        scene.Drop(cup, new Vector2(0.5f, -2f));
        float parkedY = cup.Position.Y;
        world.Step(299);
        float stillParkedY = cup.Position.Y;
        world.Step(2);

        Assert.Equal("trash", bin.pickSound);
        Assert.True(Expect.NotNull(bin.GetComponentInChildren<ParticleEmitter>()).IsPlaying);
        Assert.Contains("trash", scene.Audio.StartedClips());
        Assert.Equal(-102f, parkedY, 4);
        Assert.Equal(-102f, stillParkedY, 4);
        Assert.Equal(new Vector2(start.X, start.Y), new Vector2(cup.Position.X, cup.Position.Y));
    }

    /// <summary>
    /// Here the start and the drop point are the same, so the cup returns right over the opening,
    /// and that return must not count as another drop. The 600 extra frames are two full waits,
    /// after which it must be exactly where it came back.
    /// </summary>
    [Fact]
    public void A_cup_whose_start_lies_over_the_open_bin_comes_back_once_and_stays_where_a_finger_can_take_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Bin(scene);
        IOSimple cup = scene.Cup("Cup", new Vector3(0.5f, -2f, 0f), new Vector2(0.5f, 0.5f));

        scene.Drop(cup, new Vector2(0.5f, -2f));
        world.Step(301);
        Vector3 back = cup.Position;
        world.Step(600);

        Assert.Equal(new Vector2(0.5f, -2f), new Vector2(back.X, back.Y));
        Assert.Equal(back, cup.Position);
        Assert.False(cup.IsParked);
    }

    /// <summary>Each kind of thing that comes back after the bin: a cup, food and a plate, standing over the bin at the start.</summary>
    public static TheoryData<string> ComingBack => ["cup", "food", "plate"];

    /// <summary>
    /// The cases are plain names because the objects need a world, which exists only inside the
    /// test. A name other than cup or food makes a plate.
    /// </summary>
    [Theory]
    [MemberData(nameof(ComingBack))]
    public void What_comes_back_from_the_bin_to_a_start_over_it_stays_in_sight_there_and_is_not_taken_again(string kind)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Bin(scene);
        Vector3 start = new(0.5f, -2f, 0f);
        Vector2 size = new(0.5f, 0.5f);
        IOSimple thing = kind switch
        {
            "cup" => scene.Cup("Cup", start, size),
            "food" => scene.Add<IOEatableAdvanced>("Orange", start, size, configure: static f => f.spawnable = false),
            _ => scene.Add<IOPlateSimple>("Plate", start, size),
        };

        scene.Drop(thing, new Vector2(0.5f, -2f));
        // Without this check the test would also pass for an object the bin had never taken, since
        // it already stands at its start.
        Assert.True(thing.Position.Y < -50f, "The bin took the thing out of sight.");
        // Forty seconds cover eight waits of five seconds, which leaves time for a second taking
        // to show.
        for (int second = 0; second < 40; second++)
        {
            world.Step(60);
        }

        Assert.True(thing);
        // The right position is not enough: an object could stand there switched off, or still
        // count as parked.
        Assert.True(thing.Node.ActiveInHierarchy);
        Assert.False(thing.IsParked);
        Assert.Equal(new Vector2(start.X, start.Y), new Vector2(thing.Position.X, thing.Position.Y));
    }

    /// <summary>
    /// Holding brings the butterfly forward to z -45, and letting go returns it to its starting
    /// depth of 7, first in open air and then over the middle of the shelf. It must neither become
    /// the shelf's child nor sink during the 60 frames that follow.
    /// </summary>
    [Fact]
    public void A_butterfly_let_go_over_a_shelf_stays_in_the_air_at_the_depth_it_had_at_the_start()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEShelf shelf = scene.Add<IEShelf>("Shelf", new Vector3(3f, 2f, 20f), new Vector2(6f, 0.5f));
        IOButterfly butterfly = scene.Add<IOButterfly>("Butterfly", new Vector3(-4f, 3f, 7f), new Vector2(0.5f, 0.5f));

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-4f, 3f)).Hold(5);
        float heldZ = butterfly.Position.Z;
        finger.Release();
        float releasedZ = butterfly.Position.Z;
        scene.Drop(butterfly, new Vector2(3f, 2f));
        world.Step(60);

        Assert.Equal(-45f, heldZ);
        Assert.Equal(7f, releasedZ);
        Assert.Null(butterfly.parent);
        Assert.Empty(shelf.Node.Children);
        Assert.Equal(new Vector3(3f, 2f, 7f), butterfly.Position);
    }
}
