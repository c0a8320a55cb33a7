/*
 * Plays the room's toys with touches sent through the page, then checks the effect in the world's
 * state and the sound in what the page played. Each sound check keeps one order: take a mark, act,
 * then ask `PageSounds` for the sound since that mark. The car's test also sets a watch on the
 * world before the finger goes down and reads it after the lift, so a fault lasting a moment
 * during the drive is caught as well as one at the end of a leg. Both tests finish by checking the
 * failures gathered since before the page was entered.
 */
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The living room's toys and furniture in the page, played by touch: the toy car driven both ways, the
/// drone flown, the gift unwrapped and the cupboard opened and shut, each heard in the page.
/// </summary>
[Collection(BrowserCollectionI.Name)]
public sealed class LivingRoomToysBrowserTests(SharedChromium chromium)
{
    private const string Scene = "LivingRoom";

    [BrowserFact]
    public async Task The_toy_car_drives_lit_ahead_with_its_engine_and_the_drone_flies_level_humming()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);

        // Driven right and then left, the car's light shines ahead of it, never behind it, from the first frame of a turn.
        float? lastX = null;
        FrameWatch litBehind = await FrameWatch.SetAsync(host, w =>
        {
            IOToyCar car = Car(w);
            float x = car.Position.X;
            // A frame counts only when the car is held, an earlier position is known and it moved
            // more than 0.02 units. From 1.00 to 1.05 is a drive to the right; from 1.00 to 1.01
            // is ignored, as so small a shift gives no reliable direction.
            bool moving = car.IsSelected && lastX.HasValue && MathF.Abs(x - lastX.Value) > 0.02f;
            bool behind = moving && !LitAhead(w, right: x > lastX!.Value);
            // Stored even when the frame did not count, so the next comparison is with the
            // position last looked at and not with the last clear movement.
            lastX = x;
            return behind;
        });
        int mark = heard.Mark();
        // Aims at the middle of what is drawn, which need not be where the car's node stands.
        Vector2 press = await SceneTouches.PagePointAsync(host, static w => DrawnMiddle(Car(w).Node));
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(static w => Car(w).IsSelected, "the car to be picked up");
        foreach (float dx in new[] { 200f, -300f })
        {
            Vector2 from = press;
            // Each leg starts where the last one ended, with the finger still down: +200 and then
            // -300 leaves it 100 page pixels left of the first press, and the turn happens within
            // one drag.
            press += new Vector2(dx, 0f);
            for (int step = 1; step <= 20; step++)
            {
                Vector2 at = Vector2.Lerp(from, press, step / 20f);
                await SceneTouches.MoveAsync(host, browser, at);
            }

            await BrowserArtifacts.ShootAsync(host, browser, $"livingroom-car-driving-{(dx > 0 ? "right" : "left")}.png");
            // Gathered before the check so that a failure can report where the car and its light
            // were drawn.
            string where = await host.Frames.InvokeAsync(static w => $"car drawn {Expect.NotNull(Car(w).GetComponent<SpriteRenderer>()).Bounds.Min}..{Expect.NotNull(Car(w).GetComponent<SpriteRenderer>()).Bounds.Max}, light drawn {SceneTouches.Drawn(Expect.NotNull(Car(w).headLight)).Min}..{SceneTouches.Drawn(Expect.NotNull(Car(w).headLight)).Max}");
            Assert.True(await host.Frames.InvokeAsync(w => LitAhead(w, right: dx > 0)), $"driving {(dx > 0 ? "right" : "left")}, the light is not ahead of the car: {where}");
        }

        await SceneTouches.LiftAsync(host, browser);
        // Null means that the condition held on no watched frame.
        Assert.Null(litBehind.SeenAt);
        await heard.HeardAsync("toy car", mark, "the car driving");

        // Tapped, the drone hums into flight; sent right, it flies level, tipped at most a little.
        mark = heard.Mark();
        // Being in state 1 is not enough: the arrow pressed next is part of the flying controls,
        // so their canvas has to be active too.
        await SceneTouches.TapUntilAsync(host, browser, static w => DrawnMiddle(Drone(w).Node), static w => Drone(w).state == 1 && Expect.NotNull(Drone(w).canvas).ActiveSelf, "the drone to take off");
        await heard.HeardAsync("drone", mark, "the drone taking off");
        Vector2 right = await host.Frames.InvokeAsync(static w => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Fly(w).buttonRight).Node)));
        await SceneTouches.PressAsync(host, browser, right);
        // The 20 frames are counted only once the world sees the arrow held; otherwise a slow page
        // could use some of them up before the drone is steered.
        await host.StepUntilAsync(static w => Expect.NotNull(Fly(w).buttonRight).Ispressed, "the right arrow to be held");
        await SceneTouches.FramesAsync(host, 20);
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-drone-flying-right.png");
        // Read while the arrow is still held, since the tilt in question is that of a drone being
        // steered.
        float tilt = await host.Frames.InvokeAsync(static w => TiltDegrees(Drone(w).Node.Rotation));
        await SceneTouches.LiftAsync(host, browser);
        Assert.True(MathF.Abs(tilt) <= 20f, $"the drone sent right flies tipped {tilt} degrees");
        Assert.True(await host.Frames.InvokeAsync(static w => Expect.NotNull(Drone(w).GetComponent<PlayIsles.Engine.Audio.AudioSource>()) is { IsPlaying: true }), "the drone is silent in flight");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task The_gift_unwraps_and_the_cupboard_door_opens_and_shuts_with_their_sounds()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await EnterAsync(host, browser, 1280, 720);

        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static w => w.FindAll<GiftBox>().Single().Node.Position.X));
        int mark = heard.Mark();
        // The count is tested first because `Single` throws on an empty list. A box that is still
        // listed but whose node is destroyed counts as unwrapped too.
        await SceneTouches.TapUntilAsync(host, browser, static w => DrawnMiddle(w.FindAll<GiftBox>().Single().Node), static w => w.FindAll<GiftBox>().Count == 0 || w.FindAll<GiftBox>().Single().Node.IsDestroyed, "the gift to unwrap");
        await heard.HeardAsync("gift open", mark, "the gift unwrapping");

        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static w => Cupboard(w).Node.Position.X));
        mark = heard.Mark();
        await SceneTouches.TapUntilAsync(host, browser, static w => Cupboard(w).Node.Position + new Vector3(0.3f, -0.4f, 0f), static w => Cupboard(w).currentState == 1, "the cupboard to open");
        await heard.HeardAsync("cupboard open", mark, "the cupboard door opening");
        // A fresh mark separates the shutting from the sounds of the opening before it.
        mark = heard.Mark();
        // The point is taken from the touch collider as it stands with the door open, not from the
        // offset used to open it.
        await SceneTouches.TapUntilAsync(host, browser, static w => Expect.NotNull(Cupboard(w).TouchCollider).Bounds.Center, static w => Cupboard(w).currentState == 0, "the cupboard to shut");
        await heard.HeardAsync("cupboard close", mark, "the cupboard door shutting");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        // The tests look toys up with `Single`, which throws while they are missing, so nothing
        // may be played before this wait is over.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<GiftBox>().Count == 1 && world.FindAll<IODrone>().Count == 1), "the toys to be laid out");
    }

    /// <summary>The car's light lies ahead of the car's middle, the way it drives.</summary>
    private static bool LitAhead(World world, bool right)
    {
        Bounds car = Expect.NotNull(Car(world).GetComponent<SpriteRenderer>()).Bounds;
        Bounds light = SceneTouches.Drawn(Expect.NotNull(Car(world).headLight));
        float middle = (car.Min.X + car.Max.X) / 2f;
        // Both edges are compared. With the car from -1 to 1 and the light from 0.5 to 2, driving
        // right passes (0.5 > 0 and 2 > 1), while driving left fails because 2 is not below 0. A
        // light that starts ahead of the middle but ends within the car fails too.
        return right ? light.Min.X > middle && light.Max.X > car.Max.X : light.Max.X < middle && light.Min.X < car.Min.X;
    }

    /// <summary>
    /// Takes the turn about the Z axis out of the quaternion, in degrees from -180 to 180. For 10
    /// degrees, W is 0.996 and Z is 0.087, giving atan2(0.174, 0.985), which is 10 again. The sign
    /// tells the direction, so the caller compares the absolute value.
    /// </summary>
    private static float TiltDegrees(Quaternion rotation) =>
        MathF.Atan2(2f * ((rotation.W * rotation.Z) + (rotation.X * rotation.Y)), 1f - (2f * ((rotation.Y * rotation.Y) + (rotation.Z * rotation.Z)))) * 180f / MathF.PI;

    private static Vector3 DrawnMiddle(SceneNode node)
    {
        Bounds drawn = SceneTouches.Drawn(node);
        return (drawn.Min + drawn.Max) / 2f;
    }

    private static IOToyCar Car(World world) => world.FindAll<IOToyCar>().Single();

    private static IODrone Drone(World world) => world.FindAll<IODrone>().Single();

    private static IOFly Fly(World world) => world.FindAll<IOFly>().Single();

    /// <summary>
    /// Finds the cupboard by type alone, so it relies on the room holding exactly one `IODoor`.
    /// </summary>
    private static IODoor Cupboard(World world) => world.FindAll<IODoor>().Single();

}
