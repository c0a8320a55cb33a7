using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Demo;

/// <summary>
/// The scene the host shows while the build list has none: a camera, two receivers and three objects
/// to drag onto them, all drawn as named shapes (no art needed), and a line of text over them.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Host Demo";

    public static Scene Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Scene scene = world.Scenes.CreateScene(SceneName);
        world.Scenes.SetActive(scene);

        SceneNode cameraNode = world.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.93f, 0.89f, 0.8f);

        AddReceiver(world, "Plate", new Vector2(3.5f, -1f), new Vector2(4f, 2.5f));
        AddReceiver(world, "Basket", new Vector2(-3.5f, -2.5f), new Vector2(3.5f, 2f));
        AddDraggable(world, "Apple", new Vector2(-4f, 2f), new Vector2(1.4f, 1.4f));
        AddDraggable(world, "Pear", new Vector2(-1.5f, 2.5f), new Vector2(1.2f, 1.6f));
        AddDraggable(world, "Cup", new Vector2(1f, 2.2f), new Vector2(1.3f, 1.3f));
        AddCaption(world, "Drag the apple, the pear or the cup onto the plate or into the basket.");
        return scene;
    }

    private static void AddReceiver(World world, string name, Vector2 position, Vector2 size)
    {
        SceneNode node = world.CreateNode(name);
        node.LocalPosition = new Vector3(position, 0f);
        node.AddComponent<SpriteRenderer>();
        node.AddComponent<BoxCollider>().Size = size;
        node.AddComponent<DemoReceiver>();
    }

    private static void AddDraggable(World world, string name, Vector2 position, Vector2 size)
    {
        SceneNode node = world.CreateNode(name);
        node.LocalPosition = new Vector3(position, 0f);
        node.AddComponent<SpriteRenderer>().SortingOrder = 10;
        node.AddComponent<BoxCollider>().Size = size;
        node.AddComponent<DemoDraggable>();
    }

    private static void AddCaption(World world, string text)
    {
        SceneNode canvasNode = world.CreateNode("Canvas");
        Canvas canvas = canvasNode.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        SceneNode captionNode = world.CreateNode("Caption", canvasNode);
        UiRect rect = captionNode.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -16f);
        rect.SizeDelta = new Vector2(-32f, 48f);
        Label label = captionNode.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 24;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = new Color(0.2f, 0.18f, 0.15f);
    }
}
