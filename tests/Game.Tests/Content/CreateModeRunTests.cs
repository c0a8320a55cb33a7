/*
 * Runs the playroom with createMode set in the scene parameters and follows one object from the
 * palette strip into the room. The steps build on each other: the palette is opened with a tap,
 * the strip is dragged until the basket stands in the middle of the view, the basket is drawn out
 * and released over the floor, and the scene is left. Positions are checked after each stage,
 * because the next gesture is aimed from them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using SceneCreator;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The playroom opened in create mode: the palette of shipped templates slid in, scrolled, and an object taken from it into the room.</summary>
public sealed class CreateModeRunTests
{
    [Fact]
    public void A_basket_scrolled_to_and_pulled_from_the_palette_lands_on_the_floor_and_leaving_writes_nothing()
    {
        using var content = new ContentWorld();
        content.Start();
        GameManager_2.LoadScene(ContentWorld.PlayroomScene, new JsonObject { ["createMode"] = true, ["sceneId"] = ContentWorld.PlayroomId });
        content.StepUntilLoaded();
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.True(system.IsCreateMode);
        SceneCreatorPalette palette = Expect.NotNull(system.creator.palette);
        CreatorContent strip = Expect.NotNull(palette.content);
        // Taken before the palette opens, because opening it lowers the camera by 2.5 units and
        // the check below measures against this height.
        float restY = Expect.NotNull(Camera.Main).Node.Position.Y;

        content.TapUi(ContentWorld.Below(palette.Node, "Canvas/Toggle"));
        content.World.Step(90);
        Assert.True(palette.IsShowing);
        Assert.Equal(restY - 2.5f, Camera.Main.Node.Position.Y, 3);
        string[] names = ["Ball", "Teddy Bear", "Cup", "Book", "Blocks", "Basket", "Toy Crate", "Chair"];
        Assert.Equal(names, strip.wrappers.Select(static w => Expect.NotNull(w.loadedObject).Name));
        float line = strip.Node.Position.Y;
        Assert.All(strip.wrappers, w => Assert.Equal(line, Expect.NotNull(w.loadedObject).Bottom, 3));
        // The lower edge of the view is the camera's height minus its orthographic size, so the
        // strip's base line must lie 0.2 to 0.5 units above that edge.
        float screenBottom = Camera.Main.Node.Position.Y - Camera.Main.OrthographicSize;
        Assert.InRange(line - screenBottom, 0.2f, 0.5f);

        // From between the blocks and the basket, 7.5 units to the left, ending with a step up so that nothing is flung.
        Vector2 between = new(0f, line + 0.5f);
        content.World.Touch(0).AtWorld(between).MoveToWorld(between - new Vector2(7.5f, 0f), 10).MoveToWorld(between - new Vector2(7.5f, -0.05f)).Release();
        content.World.Step(30);
        Assert.Equal(-7.5f, strip.Node.LocalPosition.X, 2);

        // Index 5 is the basket in the list of names above. After the 7.5 unit scroll it must
        // stand at the camera's X, which puts the grip in view.
        IObject basket = Expect.NotNull(strip.wrappers[5].loadedObject);
        Assert.Equal(0f, basket.Position.X - Camera.Main.Node.Position.X, 2);
        Vector2 grip = new(basket.Position.X, (basket.Bottom + basket.Top) / 2f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(grip);
        Vector2 target = new(grip.X - 2f, -2.6f);
        for (int frame = 1; frame <= 40; frame++)
        {
            finger.MoveToWorld(Vector2.Lerp(grip, target, frame / 40f));
        }

        finger.Hold(20).Release();
        content.World.Step(60);

        Assert.Equal("Basket", Expect.NotNull(strip.wrappers[5].loadedObject).Name);
        // The wrapper holds a basket again, but a different instance, so the one that was pulled
        // out now belongs to the scene alone.
        Assert.NotSame(basket, strip.wrappers[5].loadedObject);
        Assert.Same(system, basket.iSystem);
        // The floor keeps what it is given where it lies, at the depth of its place on it.
        Assert.Same(system.Node, basket.Node.Parent);
        Assert.InRange(basket.Bottom, Expect.NotNull(system.mainGround).Bottom, system.mainGround.Top);
        Assert.Equal(system.mainGround.GetZOrder(basket.Bottom), basket.Position.Z, 3);
        Assert.Contains(basket, system.iObjects.Values);

        GameManager_2.Instance.OnBack();
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.SelectionScene, content.ActiveScene);
        // Leaving create mode must not have stored a record under the playroom's id in the world's
        // persistent folder.
        Assert.False(File.Exists(Path.Combine(content.World.PersistentDataPath, "Storage", ContentWorld.PlayroomId + ".json")));
    }
}
