using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// A child's hold: a thing a finger holds is carried over a target's picture as <see cref="ChildDrop"/> aims
/// (by the part a child aims with, the ladle's spoon, say) and held there a while, the finger still down,
/// before it goes on or lets go (<see cref="SceneTouches.LetGoOverAsync(RunningHost, BrowserSession, Func{World, IObject}, Func{World, SceneNode}, ChildDrop, Vector2, bool)"/>).
/// </summary>
internal static class ChildHolds
{
    /// <summary>How many frames the finger has to bring the aimed part within a child's eye of the aim (a fifth of a unit).</summary>
    private const int MaxAimFrames = 240;

    /// <summary>A finger presses <paramref name="item"/> where it is drawn and waits for the pick-up; the page point it pressed.</summary>
    public static async Task<Vector2> PressAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item)
    {
        Vector2 press = await host.Frames.InvokeAsync(world =>
        {
            Bounds drawn = SceneTouches.Drawn(item(world).Node);
            return PagePoint(world, new Vector2((drawn.Min.X + drawn.Max.X) / 2f, (drawn.Min.Y + drawn.Max.Y) / 2f));
        });
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(world => item(world).IsSelected, "the thing to be picked up");
        return press;
    }

    /// <summary>
    /// Carries what the finger at <paramref name="finger"/> holds until <paramref name="aimed"/> (a box of the
    /// held thing's picture) stands where <paramref name="drop"/> aims over <paramref name="over"/>, and holds
    /// it there <paramref name="holdFrames"/> frames. The finger stays down; the page point it is at.
    /// </summary>
    public static async Task<Vector2> HoldOverAsync(
        RunningHost host,
        BrowserSession browser,
        Func<World, IObject> item,
        Func<World, IObject, Bounds> aimed,
        Func<World, Bounds> over,
        ChildDrop drop,
        Vector2 finger,
        int holdFrames)
    {
        Vector2 Aim(World world, IObject held)
        {
            Bounds picture = over(world);
            Bounds part = aimed(world, held);
            float x = picture.Min.X + ((picture.Max.X - picture.Min.X) * drop.Across);
            float y = picture.Max.Y + drop.Above;
            return new Vector2(x - ((part.Min.X + part.Max.X) / 2f), y - part.Min.Y);
        }

        Vector2 FingerGoal(World world, IObject held) => new Vector2(held.Position.X, held.Position.Y) + Aim(world, held) - held.offset;

        Vector2 grip = await host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).ScreenToWorld(new Vector2(finger.X, Screen.GetSize(world).Y - finger.Y)));
        const int Steps = 20;
        for (int step = 1; step <= Steps; step++)
        {
            float progress = step / (float)Steps;
            finger = await host.Frames.InvokeAsync(world => PagePoint(world, Vector2.Lerp(grip, FingerGoal(world, item(world)), progress)));
            await SceneTouches.MoveAsync(host, browser, finger);
        }

        // The thing trails the finger: the finger keeps to the aim until the part is within a child's eye of it.
        for (int frame = 0; ; frame++)
        {
            (Vector2 point, bool there) = await host.Frames.InvokeAsync(world =>
            {
                IObject held = item(world);
                return (PagePoint(world, FingerGoal(world, held)), Aim(world, held).Length() < 0.2f);
            });
            if (there)
            {
                break;
            }

            Assert.True(frame < MaxAimFrames, $"The held thing did not come over the target ({drop}) within {MaxAimFrames} frames.");
            if (Vector2.Distance(point, finger) > 0.5f)
            {
                finger = point;
                await SceneTouches.MoveAsync(host, browser, finger);
            }
            else
            {
                await host.StepAsync();
            }
        }

        await host.StepAsync(holdFrames);
        return finger;
    }

    private static Vector2 PagePoint(World world, Vector2 at)
    {
        Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(at);
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    }
}
