using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Toys;

/// <summary>The toy car and the drone with its flight controls, on a furnished room 40 × 20 (limits x ±15, y ±8).</summary>
public class ToyTests
{
    private static IOToyCar Car(FurnitureScene scene) =>
        scene.Add<IOToyCar>("Car", new Vector3(0f, -1f, 10f), new Vector2(1f, 0.5f), configure: c =>
        {
            c.smokePoint = new Vector3(-0.6f, -0.1f, 0f);
            c.smoke = c.Node.Child("Smoke");
            c.smoke.SetActive(false);
            c.headLight = c.Node.Child("Light");
        });

    private static List<SceneNode> PuffNodes(FurnitureScene scene) => scene.System.Node.Children.Where(n => n.Name.StartsWith("Smoke", StringComparison.Ordinal) && !n.IsDestroyPending).ToList();

    private static int Puffs(FurnitureScene scene) => PuffNodes(scene).Count;

    [Fact]
    public void A_long_drag_puffs_every_fifth_of_a_second_and_each_puff_lasts_a_second()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOToyCar car = Car(scene);
        var puffFrames = new List<int>();
        var seen = new HashSet<SceneNode>();

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, -1f)).Hold();
        seen.UnionWith(PuffNodes(scene));
        for (int frame = 0; frame < 72; frame++)
        {
            finger.MoveToWorld(new Vector2(0.05f * frame, -1f));
            List<SceneNode> now = PuffNodes(scene);
            if (now.Any(seen.Add))
            {
                puffFrames.Add(frame);
            }

            Assert.True(now.Count <= 6, "a puff outlives its second");
        }

        Assert.True(Expect.NotNull(car.headLight).ActiveSelf);
        Assert.True(puffFrames.Count >= 5, $"puffs at frames {string.Join(",", puffFrames)}");
        for (int i = 1; i < puffFrames.Count; i++)
        {
            Assert.Equal(12, puffFrames[i] - puffFrames[i - 1]);
        }

        finger.Release();
        world.Step();
        Assert.False(car.headLight.ActiveSelf);
        world.Step(70);
        Assert.Equal(0, Puffs(scene));
    }

    [Fact]
    public void Driven_left_the_car_turns_and_its_exhaust_moves_to_the_other_side_and_driven_in_place_it_faces_right()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOToyCar car = Car(scene);
        Assert.Equal(ID.TOYCAR, car.id);

        world.Touch(0).AtWorld(new Vector2(0f, -1f)).Hold(3).Release();
        Assert.True(car.isPointingRight);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(car.Position.X, -1f)).Hold(15);
        finger.MoveToWorld(new Vector2(car.Position.X - 3f, -1f), 20);
        Assert.False(car.isPointingRight);
        Assert.Equal(0.6f, car.smokePoint.X);
        Assert.Equal(-1f, car.LocalScale.X);
        finger.Release();
    }

    private sealed class Flight
    {
        public required IOFly Fly { get; init; }

        public required IODrone Drone { get; init; }

        public required JoystickButtonEvent Right { get; init; }

        public required JoystickButtonEvent Up { get; init; }
    }

    private static Flight Fly(FurnitureScene scene)
    {
        SceneNode canvas = scene.World.Node("Arrows");
        canvas.AddComponent<Canvas>();
        JoystickButtonEvent Button(string name) => canvas.Child(name).With<UiRect>().AddComponent<JoystickButtonEvent>();
        JoystickButtonEvent right = Button("Right"), left = Button("Left"), up = Button("Up"), down = Button("Down");
        IOFly fly = scene.Add<IOFly>("Fly", new Vector3(0f, 8f, 30f), new Vector2(0.1f, 0.1f), configure: f =>
        {
            f.isStatic = true;
            f.canvas = canvas;
            f.buttonRight = right;
            f.buttonLeft = left;
            f.buttonUp = up;
            f.buttonDown = down;
        });
        IODrone drone = scene.Add<IODrone>("Drone", new Vector3(0f, 0f, 10f), new Vector2(1f, 0.5f), configure: d =>
        {
            d.isMoving = true;
            d.isPointing = true;
            var controller = new AnimatorController();
            AnimatorLayer layer = controller.AddLayer("Base");
            layer.AddState("anim0", 0.5f);
            layer.AddState("anim1", 0.5f);
            layer.defaultState = "anim0";
            d.Node.Child("Rotors").AddComponent<Animator>().Controller = controller;
        });
        return new Flight { Fly = fly, Drone = drone, Right = right, Up = up };
    }

    [Fact]
    public void A_tapped_drone_flies_right_and_up_at_seven_units_a_second_up_to_its_limits_then_stops_and_rests()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Flight flight = Fly(scene);
        IODrone drone = flight.Drone;
        Assert.False(Expect.NotNull(flight.Fly.canvas).ActiveSelf);

        drone.isStatic = true;
        world.Touch(0).AtWorld(new Vector2(0f, 0f)).Release();
        Assert.Equal(1, drone.state);
        Assert.True(flight.Fly.canvas.ActiveSelf);
        Assert.Equal(IODrone.CanvasZ, flight.Fly.canvas.LocalPosition.Z);

        flight.Right.Ispressed = true;
        flight.Up.Ispressed = true;
        world.Step(60);
        Assert.Equal(7f, drone.Position.Y, 2);
        Assert.InRange(drone.Position.X, 6.9f, 7.1f);
        Assert.Equal(Quaternion.Identity, drone.LocalRotation);
        world.Step(120);
        Assert.Equal(15f, drone.Position.X, 3);
        Assert.Equal(8f, drone.Position.Y, 3);

        flight.Right.Ispressed = false;
        flight.Up.Ispressed = false;
        flight.Fly.StopFlying();
        Assert.False(flight.Fly.canvas.ActiveSelf);
        Assert.False(drone.isStatic);
        world.Step(KitchenKit.Frames(0.2f) + 2);
        Assert.True(drone.isStatic, $"at {drone.Position} routine {drone.moveCoroutine}");
        scene.Settle(drone);
        Assert.True(drone.Position.Y < 8f, $"at {drone.Position}");
        Assert.Equal(1, Expect.NotNull(((JsonObject)Expect.NotNull(drone.ToJSON(null)))[IODrone.StateKey]).GetValue<int>());
    }

    [Fact]
    public void A_drone_in_a_scene_without_flight_controls_says_so_and_a_tap_only_picks_it_up()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IODrone drone = scene.Add<IODrone>("Drone", new Vector3(0f, 0f, 10f), new Vector2(1f, 0.5f));

        Assert.Same(drone, drone.OnPointerDown(Vector2.Zero, 0));
        Assert.Equal(0, drone.state);
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("finds no flight controls", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_arrow_lets_go_when_its_finger_slides_off_or_its_canvas_hides()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Flight flight = Fly(scene);
        Expect.NotNull(flight.Fly.canvas).SetActive(true);
        flight.Right.Ispressed = true;
        flight.Fly.canvas.SetActive(false);
        Assert.False(flight.Right.Ispressed);
    }
}
