/*
 * Offers dolls, balls, cups and a character to seats, rides and a table through
 * OnHandleInteractee, then checks the answer, the parent and the final place. The answer comes at
 * once, but movement and animation need the world to advance, so the tests call scene.Settle or
 * world.Step before looking at them. Getting off is done with SetParent(null, null), and the
 * furniture must react to that call by itself.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The playground's seats and rides in a furnished room: each stands on the floor at z 20, 2 wide and 1 high, from y -3 to -2.</summary>
public class PlaygroundTests
{
    private static readonly Vector3 SeatPlace = new(0f, -2.5f, 20f);
    private static readonly Vector2 SeatSize = new(2f, 1f);

    [Fact]
    public void A_bench_seats_one_upright_object_with_its_collider_off_and_frees_it_standing_with_its_collider_on()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBench bench = scene.Add<IOBench>("Bench", SeatPlace, SeatSize, configure: b => b.restPoint = new Vector3(0f, 0.5f, -0.1f));
        IOSimple doll = scene.Cup("Doll", new Vector3(0f, -1.8f, -45f), new Vector2(0.5f, 0.5f));
        IOSimple ball = scene.Cup("Ball", new Vector3(3f, -1.8f, -45f), new Vector2(0.5f, 0.5f));
        // The doll starts turned by 0.4 radians, so the identity rotation found later shows that
        // the bench stood it upright.
        doll.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);

        Assert.True(bench.OnHandleInteractee(doll));
        scene.Settle(doll);
        // The occupied bench refuses the ball as a sitter but accepts it as an obstruction. The
        // ball then ends at z 19, one in front of the bench at z 20.
        Assert.False(bench.OnHandleInteractee(ball));
        Assert.True(bench.OnObstructInteractee(ball));
        scene.Settle(ball);

        Assert.Same(bench, doll.parent);
        Assert.False(Expect.NotNull(doll.MainCollider()).Enabled);
        Assert.Equal(Quaternion.Identity, doll.LocalRotation);
        Assert.Equal(19f, ball.Position.Z, 3);
        Assert.Null(bench.OnPointerDown(new Vector2(0f, -2.5f), 0));

        // Removing the parent must by itself empty the bench's child field and switch the doll's
        // collider back on.
        doll.SetParent(null, null);

        Assert.Null(bench.child);
        Assert.True(Expect.NotNull(doll.MainCollider()).Enabled);
        Assert.Equal(Quaternion.Identity, doll.Node.Rotation);
    }

    [Fact]
    public void A_bench_for_characters_refuses_objects_and_the_boat_seat_sends_them_on_toward_its_exit()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBench bench = scene.Add<IOBench>("Bench", SeatPlace, SeatSize, configure: b => b.characterOnly = true);
        SceneNode exit = world.Node("Exit", scene.Root);
        exit.Position = new Vector3(6f, -3f, 10f);
        IOBoatSit seat = scene.Add<IOBoatSit>("Seat", new Vector3(-5f, -2.5f, 20f), SeatSize, configure: s => s.OnExitHere = exit);
        IOSimple cup = scene.Cup("Cup", new Vector3(-5f, -1.8f, -45f), new Vector2(0.5f, 0.5f));
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(-5f, -1.5f, -45f), new Vector2(0.6f, 1f));

        Assert.False(bench.OnHandleInteractee(cup));
        // This refusal still has an effect: the seat sends the cup to the exit node and leaves it
        // without a parent. Settle lets that move finish before the positions are compared. The
        // cup never occupies the seat, so the kid offered next finds it free.
        Assert.False(seat.OnHandleInteractee(cup));
        scene.Settle(cup);
        Assert.True(seat.OnHandleInteractee(kid));

        Assert.Equal(exit.Position, cup.Position);
        Assert.Null(cup.parent);
        Assert.Same(kid, seat.child);
        Assert.True(seat.IsOccupied());
    }

    [Fact]
    public void A_trampoline_bounces_while_someone_is_on_it_and_rests_when_they_leave()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState(IETrampoline.EmptyState);
        layer.AddState(IETrampoline.BounceState);
        // The animator starts in the empty state, so finding it in the bounce state later shows
        // that the trampoline reacted to the doll.
        layer.defaultState = IETrampoline.EmptyState;
        IETrampoline trampoline = scene.Add<IETrampoline>("Trampoline", SeatPlace, SeatSize, configure: t => t.Node.With<Animator>(a => a.Controller = controller));
        IOSimple doll = scene.Cup("Doll", new Vector3(0f, -1.8f, -45f), new Vector2(0.5f, 0.5f));
        Animator bouncing = Expect.NotNull(trampoline.GetComponent<Animator>());

        Assert.True(trampoline.OnHandleInteractee(doll));
        // The animator is read only after a step has passed, both here and after the doll leaves.
        world.Step();
        Assert.True(bouncing.IsInState(IETrampoline.BounceState));
        Assert.False(trampoline.OnHandleInteractee(scene.Cup("Ball", new Vector3(1f, -1.8f, -45f), new Vector2(0.5f, 0.5f))));

        doll.SetParent(null, null);
        world.Step();

        Assert.True(bouncing.IsInState(IETrampoline.EmptyState));
        Assert.False(trampoline.IsOccupied());
    }

    [Fact]
    public void What_is_put_on_the_slide_rests_twenty_steps_where_it_was_let_go_then_slides_down_in_ten()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode foot = world.Node("Foot", scene.Root);
        foot.Position = new Vector3(4f, -3f, 15f);
        IESlide slide = scene.Add<IESlide>("Slide", new Vector3(0f, -1f, 20f), new Vector2(3f, 3f), configure: s => s.moveTo = foot);
        IOSimple doll = scene.Cup("Doll", new Vector3(-1f, 0f, -45f), new Vector2(0.5f, 0.5f));
        // Remembered before the hand-over, because the doll must stay at exactly this point while
        // it rests.
        Vector3 letGo = doll.Position;

        Assert.True(slide.OnHandleInteractee(doll));
        // Step 19 is still inside the rest of twenty. The next 2 + 10 steps bring the total to 31,
        // one more than rest and slide together (20 + 10), so the doll has arrived.
        world.Step(19);
        Vector3 resting = doll.Position;
        world.Step(2 + 10);

        Assert.Same(slide, doll.parent);
        Assert.Equal(letGo, resting);
        // The foot node marks where the bottom of the doll goes: the node is at y -3 and the doll
        // is 0.5 high, so its centre ends at -3 + 0.25 = -2.75. The x and z are those of the node.
        Assert.Equal(new Vector3(4f, -2.75f, 15f), doll.Position);
    }

    /// <summary>
    /// The value bottom is the y of the cup's lower edge. The table is centred at y -1 and is 4
    /// high, so its foot is at -3: -3.5 lies below that and is refused, -1.8 and -0.9 lie in the
    /// accepted band, and -0.2 is above it.
    /// </summary>
    [Theory]
    [InlineData(-1.8f, true)]
    [InlineData(-0.9f, true)]
    [InlineData(-0.2f, false)]
    [InlineData(-3.5f, false)]
    public void A_table_stands_what_is_let_go_between_its_foot_and_its_half_on_its_foot_line_one_depth_in_front(float bottom, bool taken)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IETable table = scene.Add<IETable>("Table", new Vector3(0f, -1f, 10f), new Vector2(4f, 4f), configure: t =>
        {
            t.width = 4f;
            t.height = 4f;
            t.depth = 2f;
            t.tableHalf = 0.5f;
        });
        // Cup takes a centre, so half of the cup's height of 0.5 is added to the lower edge; -1.8
        // becomes a centre of -1.55.
        IOSimple cup = scene.Cup("Cup", new Vector3(0f, bottom + 0.25f, -45f), new Vector2(0.5f, 0.5f));

        bool answer = table.OnHandleInteractee(cup);
        scene.Settle(cup);

        Assert.Equal(taken, answer);
        if (taken)
        {
            // The foot line at -3 plus half the cup gives y -2.75, and the table's z 10 minus its
            // depth of 2 gives 8. The table places the cup without becoming its parent.
            Assert.Equal(new Vector3(0f, -2.75f, 8f), Round(cup.Position));
            Assert.Null(cup.parent);
        }
    }

    /// <summary>
    /// Rounds to four decimals so that small floating-point errors in a computed position do not
    /// upset an exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
