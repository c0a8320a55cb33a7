using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>A finger on the character palette: its toggle tapped to show the strip, a character pulled out of it onto a seat.</summary>
internal static class PaletteTouches
{
    public static BatchPaletteContent Pages() => Expect.NotNull(Expect.NotNull(CharacterPalette.Current).content);

    /// <summary>The character with <paramref name="guid"/> the palette has put in the scene, if any.</summary>
    public static CharacterBehaviour? Placed(string guid) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().SingleOrDefault(c => c.PreferredGuid == guid);

    /// <summary>The GUID of the first character on the strip's first page.</summary>
    public static Task<string> FirstCharacterAsync(RunningHost host) =>
        host.Frames.InvokeAsync(static _ => Pages().batches[0].paletteObjects.OfType<CharacterBehaviour>().First().PreferredGuid);

    /// <summary>The GUID of the first grown-up (a character drawn larger than its rig, so seats lift it) on the strip's page shown.</summary>
    public static Task<string> FirstGrownUpAsync(RunningHost host) =>
        host.Frames.InvokeAsync(static _ => Pages().batches[Pages().batchIndex].paletteObjects.OfType<CharacterBehaviour>().First(static c => c.SeatLift() > 0f).PreferredGuid);

    public static async Task ShowAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static world =>
            {
                Vector2 center = Expect.NotNull(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Rect).ScreenRect.Center;
                return new Vector2(center.X, Screen.GetSize(world).Y - center.Y);
            },
            static _ => Expect.NotNull(CharacterPalette.Current).IsShowing,
            "the palette's toggle to show it");
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static _ => Expect.NotNull(CharacterPalette.Current).paletteVisiblity > 0.99f && Pages().batchIndex >= 0 && Pages().batches[Pages().batchIndex].IsLoaded),
            "the strip to stand shown with its page built");
    }

    /// <summary>
    /// A finger on the character in the strip, drawn upward out of it and on until the character's
    /// bottom is at <paramref name="bottom"/> (a world point, asked afresh), aimed again while the
    /// character grows to its size in the scene, and lifted there once two aims a few frames apart find
    /// it within a pixel.
    /// </summary>
    public static async Task PullAsync(RunningHost host, BrowserSession browser, string guid, Func<World, Vector2> bottom)
    {
        Vector3 grip = await host.Frames.InvokeAsync(_ =>
        {
            PaletteObject c = Pages().batches.SelectMany(static b => b.paletteObjects).Single(o => o.PreferredGuid == guid);
            return new Vector3(c.Position.X, (c.Bottom + c.Top) / 2f, 0f);
        });
        Vector2 finger = await SceneTouches.PagePointAsync(host, _ => grip);
        await SceneTouches.PressAsync(host, browser, finger);
        Vector2 up = await SceneTouches.PagePointAsync(host, _ => grip + new Vector3(0f, 1.5f, 0f));
        finger = await MoveAsync(host, browser, finger, up, 10);
        const int MaxAims = 8;
        int onTarget = 0;
        for (int aim = 0; aim < MaxAims && onTarget < 2; aim++)
        {
            Vector2 miss = await host.Frames.InvokeAsync(world =>
            {
                CharacterBehaviour c = Expect.NotNull(Placed(guid));
                Camera camera = Expect.NotNull(Camera.GetMain(world));
                Vector2 now = camera.WorldToScreen(new Vector2(c.Position.X, c.Bottom));
                Vector2 want = camera.WorldToScreen(bottom(world));
                return new Vector2(want.X - now.X, now.Y - want.Y);
            });
            if (miss.Length() < 1f)
            {
                onTarget++;
            }
            else
            {
                onTarget = 0;
                // A long way in many small steps, as a finger drags; a correction in a few.
                finger = await MoveAsync(host, browser, finger, finger + miss, Math.Clamp((int)MathF.Ceiling(miss.Length() / 12f), 1, 20));
            }

            await SceneTouches.FramesAsync(host, 10);
        }

        await SceneTouches.LiftAsync(host, browser);
        await SceneTouches.FramesAsync(host, 60);
    }

    /// <summary>
    /// A child's pull: the finger presses the character where the strip draws it, draws it up out of the
    /// strip, carries it over the picture of <paramref name="target"/> and lets go once the drawn character
    /// stands where <paramref name="drop"/> aims, within a fifth of a unit (see
    /// <see cref="SceneTouches.DropLikeChildAsync"/>). It waits until the character has come to rest.
    /// </summary>
    public static async Task PullLikeChildAsync(RunningHost host, BrowserSession browser, string guid, Func<World, SceneNode> target, ChildDrop drop)
    {
        Vector3 grip = await host.Frames.InvokeAsync(_ =>
        {
            Bounds drawn = SceneTouches.Drawn(Pages().batches.SelectMany(static b => b.paletteObjects).Single(o => o.PreferredGuid == guid).Node);
            return (drawn.Min + drawn.Max) / 2f;
        });
        Vector2 finger = await SceneTouches.PagePointAsync(host, _ => grip);
        await SceneTouches.PressAsync(host, browser, finger);
        Vector2 up = await SceneTouches.PagePointAsync(host, _ => grip + new Vector3(0f, 1.5f, 0f));
        finger = await MoveAsync(host, browser, finger, up, 10);
        await host.StepUntilAsync(_ => Placed(guid) is { IsSelected: true }, "the character to come out of the strip");

        Vector2 Aim(World world, IObject held)
        {
            Bounds picture = SceneTouches.Drawn(target(world));
            Bounds drawn = SceneTouches.Drawn(held.Node);
            float x = picture.Min.X + ((picture.Max.X - picture.Min.X) * drop.Across);
            float y = picture.Max.Y + drop.Above;
            return new Vector2(x - ((drawn.Min.X + drawn.Max.X) / 2f), y - drawn.Min.Y);
        }

        Vector2 FingerGoal(World world, IObject held) => new Vector2(held.Position.X, held.Position.Y) + Aim(world, held) - held.offset;

        Vector2 start = finger;
        for (int step = 1; step <= SceneTouches.DragMoves; step++)
        {
            float progress = step / (float)SceneTouches.DragMoves;
            Vector2 goal = await host.Frames.InvokeAsync(world => PagePoint(world, FingerGoal(world, Expect.NotNull(Placed(guid)))));
            finger = Vector2.Lerp(start, goal, progress);
            await SceneTouches.MoveAsync(host, browser, finger);
        }

        await SceneTouches.FollowAsync(
            host,
            browser,
            world =>
            {
                CharacterBehaviour held = Expect.NotNull(Placed(guid));
                return (PagePoint(world, FingerGoal(world, held)), Aim(world, held).Length() < 0.2f && held.localScaleCoroutine == null);
            },
            finger,
            $"the character to be carried over the target ({drop})");
        await SceneTouches.LiftAsync(host, browser);
        await host.StepUntilAsync(_ => Placed(guid) is { IsSelected: false, moveCoroutine: null }, "the character to come to rest", SceneTouches.RestFrames);
    }

    /// <summary>The page point (y down) of a world point.</summary>
    private static Vector2 PagePoint(World world, Vector2 at)
    {
        Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(at);
        return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y);
    }

    private static async Task<Vector2> MoveAsync(RunningHost host, BrowserSession browser, Vector2 from, Vector2 to, int steps)
    {
        for (int step = 1; step <= steps; step++)
        {
            await SceneTouches.MoveAsync(host, browser, Vector2.Lerp(from, to, step / (float)steps));
        }

        return to;
    }
}
