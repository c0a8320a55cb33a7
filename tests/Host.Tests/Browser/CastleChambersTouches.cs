using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle chambers' own touches: a child's drop over a picture that is part of another (the
/// cupboard's shelf is drawn in the open cupboard's picture), or of a piece a finger first pulls off
/// the rack; and finding the chambers' things.
/// </summary>
internal static class CastleChambersTouches
{
    public const string Scene = "CastleChambers";

    /// <summary>
    /// A child's drop as <see cref="SceneTouches.DropLikeChildAsync"/>, over the box <paramref name="picture"/>
    /// gives: a finger presses the thing where it is drawn and, when a press alone does not pick it up
    /// (a piece hanging on the rack comes off with the finger's first move), draws it down a little first.
    /// </summary>
    public static async Task DropOverAsync(RunningHost host, BrowserSession browser, Func<World, IObject> item, Func<World, Bounds> picture, ChildDrop drop, bool settle = true)
    {
        Vector2 press = await host.Frames.InvokeAsync(world =>
        {
            Bounds drawn = SceneTouches.Drawn(item(world).Node);
            return PagePoint(world, (drawn.Min + drawn.Max) / 2f);
        });
        await SceneTouches.PressAsync(host, browser, press);
        Vector2 finger = press;
        for (int nudge = 1; !await host.Frames.InvokeAsync(world => item(world).IsSelected); nudge++)
        {
            Assert.True(nudge <= 30, "the thing was not picked up");
            finger = press + new Vector2(0f, 2f * nudge);
            await SceneTouches.MoveAsync(host, browser, finger);
        }

        await SceneTouches.LetGoOverAsync(host, browser, item, picture, drop, finger, settle);
    }

    /// <summary>The world box of a collider's node, for a receiver drawn as part of another picture.</summary>
    public static Bounds ColliderBox(SceneNode node)
    {
        PlayIsles.Engine.Physics.BoxCollider box = Expect.NotNull(node.GetComponent<PlayIsles.Engine.Physics.BoxCollider>());
        return box.Bounds;
    }

    public static Vector2 PagePoint(World world, Vector3 at)
    {
        Vector2 screen = Expect.NotNull(PlayIsles.Engine.Rendering.Camera.GetMain(world)).WorldToScreen(new Vector2(at.X, at.Y));
        return new Vector2(screen.X, PlayIsles.Engine.Platform.Screen.GetSize(world).Y - screen.Y);
    }

    public static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().First(e => e.Name == name);
}
