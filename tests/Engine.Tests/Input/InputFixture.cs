using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.Input;

/// <summary>Writes every pointer callback it receives into a shared journal: "name what".</summary>
public sealed class Grabber : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IPointerClickHandler
{
    public List<string> Journal = [];

    public void OnPointerPress(PointerEvent pointerEvent) => Journal.Add($"{Name} press{Suffix(pointerEvent)}");

    public void OnPointerDrag(PointerEvent pointerEvent) => Journal.Add($"{Name} drag{Suffix(pointerEvent)}");

    public void OnPointerRelease(PointerEvent pointerEvent) => Journal.Add($"{Name} release{Suffix(pointerEvent)}");

    public void OnPointerClick(PointerEvent pointerEvent) => Journal.Add($"{Name} click{Suffix(pointerEvent)}");

    private static string Suffix(PointerEvent pointerEvent) => pointerEvent.PointerId == 0 ? string.Empty : $" #{pointerEvent.PointerId}";
}

/// <summary>
/// A 1000 x 1000 pixel screen seen by a main camera at the origin showing 10 x 10 world units, so world
/// (x, y) is screen (500 + 100x, 500 + 100y).
/// </summary>
internal static class InputFixture
{
    public static World CreateWorld()
    {
        World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1000, ScreenHeight = 1000 });
        SceneNode cameraNode = world.Node("camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
        return world;
    }

    public static Vector2 Screen(float worldX, float worldY) => new(500f + (100f * worldX), 500f + (100f * worldY));

    /// <summary>A 1 x 1 box at the world point with a <see cref="Grabber"/> writing to the journal.</summary>
    public static Grabber Grabbable(this World world, string name, List<string> journal, float x, float y, float z = 0f)
    {
        SceneNode node = world.Node(name);
        node.LocalPosition = new Vector3(x, y, z);
        node.AddComponent<BoxCollider>();
        Grabber grabber = node.AddComponent<Grabber>();
        grabber.Journal = journal;
        return grabber;
    }

    public static Canvas Canvas(this World world, string name = "canvas", int sortOrder = 0)
    {
        Canvas canvas = world.Node(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A centred element of the given pixel size at the screen point, under <paramref name="parent"/>.</summary>
    public static SceneNode Element(this SceneNode parent, string name, Vector2 screenCenter, Vector2 size)
    {
        SceneNode node = parent.Child(name);
        UiRect rect = node.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = screenCenter;
        rect.SizeDelta = size;
        return node;
    }

    public static Button Button(this SceneNode parent, string name, Vector2 screenCenter, List<string> journal)
    {
        SceneNode node = parent.Element(name, screenCenter, new Vector2(200f, 200f));
        node.AddComponent<Image>();
        Button button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => journal.Add(name + " click"));
        return button;
    }
}
