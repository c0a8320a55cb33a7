/*
 * Checks the one seat of a chair: who may take it, where the sitter ends up, how it is freed and
 * what is saved. Tests use scene.Drop to go through a whole release, or OnHandleInteractee to ask
 * the chair directly. An accepted object becomes the chair's child and then moves to the rest
 * point, so it is settled before its position is read; a refused one falls to the foot of the
 * chair. Chair() builds the chair with an animator, whose triggers show that the chair reacted.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>A chair 1 wide and 2 high on the floor (y -3 to -1) at z 20, its seat half a unit above its centre.</summary>
public class ChairTests
{
    /// <summary>
    /// The controller declares both triggers so that tests can read them back. It has one state and
    /// no transitions, so nothing here uses up a trigger before the assert.
    /// </summary>
    private static IOChair Chair(FurnitureScene scene, bool characterOnly = false) =>
        scene.Add<IOChair>("Chair", new Vector3(0f, -2f, 20f), new Vector2(1f, 2f), configure: c =>
        {
            var controller = new AnimatorController();
            controller.AddParameter(IOChair.OccupiedTrigger, AnimatorParameterType.Trigger);
            controller.AddParameter(IOChair.IdleTrigger, AnimatorParameterType.Trigger);
            controller.AddLayer("Base").AddState("idle");
            controller.layers[0].defaultState = "idle";
            c.Node.With<Animator>(a => a.Controller = controller);
            // Relative to the chair's centre; in the world the seat is at (0, -1.5, 19.9), which
            // is why the drops aim at about y -1.5.
            c.restPoint = new Vector3(0f, 0.5f, -0.1f);
            c.characterOnly = characterOnly;
        });

    /// <summary>
    /// The doll's own rest point is subtracted from the chair's: x 0 - 0.1 = -0.1, y 0.5 + 0.3 =
    /// 0.8. The ball keeps its x of 0.2, stands on the floor at -3 + 0.3 = -2.7 and lies one unit
    /// in front of the chair, at z 20 - 1 = 19.
    /// </summary>
    [Fact]
    public void A_chair_seats_one_object_at_its_rest_point_and_sends_the_next_one_to_its_foot()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChair chair = Chair(scene);
        IOSimple doll = scene.Cup("Doll", new Vector3(6f, 0f, 0f), new Vector2(0.6f, 0.6f));
        doll.Node.With<RestPoint>(r => r.restPoint = new Vector2(0.1f, -0.3f));
        IOSimple ball = scene.Cup("Ball", new Vector3(-6f, 0f, 0f), new Vector2(0.6f, 0.6f));
        Animator animator = Expect.NotNull(chair.GetComponent<Animator>());

        scene.Drop(doll, new Vector2(0.2f, -1.5f));
        scene.Settle(doll);
        // The ball follows only once the doll is seated, because it is the occupied seat that
        // turns it away.
        scene.Drop(ball, new Vector2(0.2f, -1.6f));
        scene.Settle(ball);

        Assert.Same(doll, chair.child);
        Assert.Same(chair, doll.parent);
        Assert.Equal(new Vector3(-0.1f, 0.8f, -0.1f), Round(doll.LocalPosition));
        Assert.True(animator.GetTrigger(IOChair.OccupiedTrigger));
        Assert.True(chair.IsOccupied());
        Assert.Null(ball.parent);
        Assert.Equal(new Vector3(0.2f, -2.7f, 19f), Round(ball.Position));
    }

    [Fact]
    public void Taking_the_seated_object_frees_the_chair_straightens_the_object_and_idles_the_chair()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChair chair = Chair(scene);
        IOSimple doll = scene.Cup("Doll", new Vector3(0f, -1.5f, -45f), new Vector2(0.6f, 0.6f));
        Assert.True(chair.OnHandleInteractee(doll));
        scene.Settle(doll);
        // The doll is tilted and shrunk by hand to give the pick-up something to undo; an upright
        // doll at full size would pass without any reset.
        doll.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        doll.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // The finger aims at the doll's position, which tilting and scaling do not move, and stays
        // down so that the doll remains selected for the checks.
        world.Touch(0).AtWorld(new Vector2(doll.Position.X, doll.Position.Y)).Hold();

        Assert.True(doll.IsSelected);
        Assert.Null(chair.child);
        Assert.False(chair.IsOccupied());
        Assert.Equal(Quaternion.Identity, doll.LocalRotation);
        Assert.Equal(Vector3.One, doll.LocalScale);
        Assert.True(Expect.NotNull(chair.GetComponent<Animator>()).GetTrigger(IOChair.IdleTrigger));
    }

    /// <summary>
    /// The refused cup ends one unit in front of the chair, at z 20 - 1 = 19, and has no parent.
    /// The refusal must leave the seat free, which is why the character is offered afterwards to
    /// the same chair.
    /// </summary>
    [Fact]
    public void A_chair_for_characters_refuses_a_cup_which_falls_to_its_foot_and_seats_a_character()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChair chair = Chair(scene, characterOnly: true);
        IOSimple cup = scene.Cup("Cup", new Vector3(6f, 0f, 0f), new Vector2(0.6f, 0.6f));
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(8f, -1.5f, -45f), new Vector2(0.6f, 1f));

        scene.Drop(cup, new Vector2(0f, -1.5f));
        scene.Settle(cup);

        Assert.Null(cup.parent);
        Assert.Equal(19f, cup.Position.Z, 4);
        Assert.True(chair.OnHandleInteractee(kid));
        Assert.Same(kid, chair.child);
    }

    /// <summary>
    /// The ball's centre is level with the chair's lower edge at y -3, 1.5 below the seat. Being
    /// occupied is not enough for the chair to obstruct an object there.
    /// </summary>
    [Fact]
    public void An_object_let_go_below_an_occupied_chair_is_not_obstructed()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChair chair = Chair(scene);
        Assert.True(chair.OnHandleInteractee(scene.Cup("Doll", new Vector3(0f, -1.5f, -45f), new Vector2(0.6f, 0.6f))));
        IOSimple ball = scene.Cup("Ball", new Vector3(0f, -3f, -45f), new Vector2(0.6f, 0.6f));

        Assert.False(chair.OnObstructInteractee(ball));
    }

    /// <summary>
    /// An empty chair writes no child key at all, rather than a null one. A seated character is
    /// left out in the same way, so the bench reads like an empty chair.
    /// </summary>
    [Fact]
    public void A_chair_saves_its_seated_object_under_child_and_nothing_of_a_character()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChair chair = Chair(scene);
        IOChair bench = scene.Add<IOChair>("Bench", new Vector3(5f, -2f, 20f), new Vector2(1f, 2f));
        IOSimple cup = scene.Cup("Cup", new Vector3(0f, -1.5f, -45f), new Vector2(0.6f, 0.6f));
        cup.SetGUID("cup-guid");
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(5f, -1.5f, -45f), new Vector2(0.6f, 1f));
        // Taken before anything sits down, to have the empty form for comparison.
        JsonNode? empty = chair.ToJSON(null);

        chair.OnHandleInteractee(cup);
        bench.OnHandleInteractee(kid);
        JsonObject seated = (JsonObject)Expect.NotNull(chair.ToJSON(null));

        Assert.Equal("{\"name\":\"Chair\"}", JsonHelper.ToCompactString(empty));
        Assert.Equal("{\"name\":\"Bench\"}", JsonHelper.ToCompactString(bench.ToJSON(null)));
        // This compares sequences, so the order counts as well: name first, then child.
        Assert.Equal(["name", "child"], seated.Select(static p => p.Key));
        // The child entry is the cup's own JSON. Both sides are turned into text because JsonNode
        // compares by reference, not by content.
        Assert.Equal(JsonHelper.ToCompactString(cup.ToJSON(null)), JsonHelper.ToCompactString(seated["child"]));
    }

    /// <summary>
    /// Takes out float noise, so that positions built from several sums can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
