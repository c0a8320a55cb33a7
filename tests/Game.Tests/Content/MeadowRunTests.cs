using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped meadow, the level select reached from the islands, played headless as a child would.</summary>
public sealed class MeadowRunTests
{
    private const string Scene = "Meadow";

    [Fact]
    public void The_eyes_follow_the_fire_burns_down_a_toy_comes_out_of_the_drawer_and_back_leaves_once_and_all_is_there_again()
    {
        using var content = new ContentWorld();
        Enter(content);
        Assert.NotNull(GameManager.singleton);

        // A held finger draws both pupils toward it, never more than a step a frame.
        FollowEye eye = content.Find<FollowEye>("Left Eye");
        Vector3 pupilAt = Expect.NotNull(eye.eye).Position;
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(eye.Position.X + 5f, eye.Position.Y)).Hold();
        Assert.InRange(eye.eye.Position.X - pupilAt.X, 0.001f, 2 * eye.eyeSpeed + 0.001f);
        finger.Hold(20);
        Assert.Equal(eye.Position.X + eye.radius, eye.eye.Position.X, 3);
        finger.Release();

        // Lit, the fire shows its flame for its delay, then it is out, in its record too.
        IOFire fire = content.Find<IOFire>("Campfire");
        TapWorld(content, fire.Position + new Vector3(0f, 0.4f, 0f));
        content.World.Step();
        Assert.Equal(1, fire.currentState);
        Assert.True(fire.States[1].ActiveSelf);
        content.World.Step((int)(fire.delay * 60f) + 2);
        Assert.False(fire.States[1].ActiveSelf);
        Assert.Equal(0, fire.currentState);
        TapWorld(content, fire.Position + new Vector3(0f, 0.4f, 0f));
        content.World.Step();
        Assert.Equal(1, fire.currentState);

        // The drawer opens from its button; a ball pulled up out of it comes into the scene with the finger.
        IEPalette drawer = Assert.Single(content.World.FindAll<IEPalette>());
        Assert.False(drawer.isShowing);
        content.TapUi(ContentWorld.Below(drawer.Node, "Toggle/Toggle Button"));
        content.World.Step(60);
        Assert.True(drawer.isShowing);
        Assert.Equal(5, drawer.list.Count);
        IObject ball = drawer.list.Single(static o => o.Name == "Ball");
        Vector2 grip = new(ball.Node.Position.X, ball.Bottom + 0.3f);
        TouchExtensions.Finger pull = content.World.Touch(0).AtWorld(grip).Hold();
        pull.MoveToWorld(grip + new Vector2(0f, 1f), 3);
        Assert.True(ball.IsSelected);
        Assert.DoesNotContain(ball, drawer.list);
        pull.MoveToWorld(new Vector2(3f, 0f), 20).Release();
        content.World.Step(90);
        Assert.Same(content.Find<InteractiveSystem>("InteractiveSystem").Node, ball.Node.Parent);
        Assert.InRange(ball.Bottom, -5f, -1f);
        float ballX = ball.Node.Position.X;

        // Back once: one scene change, to the islands.
        var loaded = new List<string>();
        content.World.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        content.World.Input.PressKey(Key.Escape);
        content.World.Step();
        content.World.Input.ReleaseKey(Key.Escape);
        content.StepUntilLoaded();
        content.World.Step(30);
        Assert.Equal([ContentWorld.WorldSelectionScene], loaded);
        Assert.Equal(ContentWorld.WorldSelectionScene, content.ActiveScene);

        // Entered again: the fire is still lit and burns down again, the ball lies where it was left, and the
        // drawer, opened, holds every toy but the ball that is out in the meadow.
        OpenMeadow(content);
        fire = content.Find<IOFire>("Campfire");
        Assert.Equal(1, fire.currentState);
        content.World.Step((int)(fire.delay * 60f) + 2);
        Assert.False(fire.States[1].ActiveSelf);
        IOSimple restored = Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Ball" && o.parent == null && o.GetISystem() != null);
        Assert.Equal(ballX, restored.Node.Position.X, 1);
        drawer = Assert.Single(content.World.FindAll<IEPalette>());
        content.TapUi(ContentWorld.Below(drawer.Node, "Toggle/Toggle Button"));
        content.World.Step(60);
        Assert.True(drawer.isShowing);
        Assert.Equal(4, drawer.list.Count);
        Assert.DoesNotContain(drawer.list, static o => o.Name == "Ball");
        Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Ball" && !o.IsDestroyPending);
        Assert.Equal(2, content.World.Preferences.GetInt(GameManager.KEY_RATEUS_COUNT, 0));
    }

    [Fact]
    public void A_sign_opens_its_room_in_play_mode()
    {
        using var content = new ContentWorld();
        Enter(content);
        LevelSelect sign = content.Find<LevelSelect>("To the Kitchen");
        TapWorld(content, sign.Position + new Vector3(0f, 1.6f, 0f));
        content.StepUntilLoaded();

        Assert.Equal(ContentWorld.KitchenScene, content.ActiveScene);
        InteractiveSystem system = content.Find<InteractiveSystem>("InteractiveSystem");
        Assert.True(system.IsPlayMode);
        Assert.Equal(ContentWorld.KitchenId, system.sceneId);
    }

    /// <summary>
    /// Every toy pulled up out of the open drawer as a child does, let go with its bottom on the drawer's top
    /// edge or a unit above it, a quarter, a half or three quarters across where it lay, comes out onto the
    /// meadow's grass (or the campfire's foot, which the open drawer hides) in sight above the drawer: the
    /// drawer along the screen's bottom is no fixture of the meadow to send it down to the foot of.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildHand.Cases), MemberType = typeof(ChildHand))]
    public void A_toy_pulled_up_out_of_the_drawer_as_a_child_does_comes_out_onto_the_grass_in_sight(float across, float above)
    {
        using var content = new ContentWorld();
        Enter(content);
        IEPalette drawer = Assert.Single(content.World.FindAll<IEPalette>());
        content.TapUi(ContentWorld.Below(drawer.Node, "Toggle/Toggle Button"));
        content.World.Step(60);
        IEMainGround ground = content.Find<IEMainGround>("Ground");
        var misses = new List<string>();
        foreach (IObject toy in drawer.list.ToList())
        {
            Bounds lay = ChildHand.Drawn(toy.Node);
            var slot = new Bounds(new Vector3(lay.Center.X, (drawer.Bottom + drawer.Top) / 2f, 0f), new Vector3(lay.Size.X, drawer.Top - drawer.Bottom, 0f));
            ChildHand.DropOver(content, toy, slot, across, above);
            Bounds rests = ChildHand.Drawn(toy.Node);
            if (drawer.list.Contains(toy) || toy.parent != null || rests.Max.Y < drawer.Top + 0.1f || toy.Bottom > ground.Top + 0.01f)
            {
                misses.Add($"{toy.Name}: {(drawer.list.Contains(toy) ? "in the drawer" : "out")} at {toy.Position}, bottom {toy.Bottom}, on {(toy.parent == null ? "nothing" : toy.parent.Name)}");
            }
        }

        Assert.True(misses.Count == 0, $"Pulled out {across} across and let go {above} above the drawer's top ({drawer.Top}; the grass {ground.Bottom}..{ground.Top}):\n" + string.Join("\n", misses));
    }

    internal static void Enter(ContentWorld content)
    {
        content.World.Preferences.SetString(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, "agreed");
        content.StartAtHome();
        GameManager_2.LoadScene(ContentWorld.WorldSelectionScene, null);
        content.StepUntilLoaded();
        OpenMeadow(content);
    }

    private static void OpenMeadow(ContentWorld content)
    {
        SceneSelectionItem tile = content.Find<SceneSelectionItem>(Scene);
        TapWorld(content, tile.Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(Scene, content.ActiveScene);
        content.World.Step(30);
    }
}
