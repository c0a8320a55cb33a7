using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Drawer;

/// <summary>
/// A scene 20 units wide in view with an object drawer under its camera: a 4-unit band along the
/// bottom whose lower half, the "Background" box, scrolls, a strip 3.5 units up, and a template per object (1 unit
/// wide, of the given height), open from the start.
/// </summary>
internal sealed class DrawerScene : IDisposable
{
    public DrawerScene(int objects, float objectHeight = 1f, bool createMode = false, bool categories = true, string? expect = null)
    {
        World = GameTestWorld.Create();
        if (expect is not null)
        {
            World.ExpectErrors(expect);
        }

        Scene = InteractiveScene.Build(World, new InteractiveSceneLayout { CameraSize = 5.625f, Bounds = new Vector2(40f, 12f) });
        SceneNode templates = World.Node("Templates").Inactive();
        var prototypes = new List<IObject>();
        for (int i = 0; i < objects; i++)
        {
            SceneNode toy = World.Node("Toy " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), templates);
            toy.With<BoxCollider>(b => (b.Size, b.Offset) = (new Vector2(1f, objectHeight), new Vector2(0f, objectHeight / 2f)));
            prototypes.Add(toy.AddComponent<IOSimple>());
            toy.SetActive(true);
        }

        SceneNode node = World.Node("Drawer", Scene.Camera.Node);
        node.LocalPosition = new Vector3(0f, 0f, 10f);
        node.With<BoxCollider>(b => (b.Size, b.Offset) = (new Vector2(4f, 4f), new Vector2(0f, -3.625f)));
        SceneNode background = World.Node(IEPalette.BackgroundName, node);
        background.LocalPosition = new Vector3(0f, -5.125f, 0f);
        background.With<BoxCollider>();
        Strip = World.Node("Strip", node);
        Strip.LocalPosition = new Vector3(0f, -5.2f, 0f);
        Palette = node.AddComponent<IEPalette>();
        Palette.contents = Strip;
        Palette.isShowing = true;
        Palette.verticalAlignment = 0f;
        Palette.IsCreateMode = createMode;
        if (createMode && categories)
        {
            Palette.allObj.Add(new Object_Category { prefabs = prototypes });
        }
        else if (!createMode)
        {
            Palette.prefabs = prototypes;
        }

        Scene.GoLive();
        Scene.Load(null);
        World.Step(40);
    }

    public World World { get; }

    public InteractiveScene Scene { get; }

    public IEPalette Palette { get; }

    public SceneNode Strip { get; }

    /// <summary>A world point on the drawer's background at <paramref name="x"/>, below the objects.</summary>
    public Vector2 OnBackground(float x) => new(x, Expect.NotNull(Palette.MainCollider()).Bounds.Min.Y + 0.2f);

    public void Dispose() => World.Dispose();
}
