using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Bench;

/// <summary>
/// A scene of a camera and 500 sprite renderers (textured, in 10 groups of 50 under one root each, with
/// box colliders and a spread of sorting orders), as a busy game scene would hold.
/// </summary>
public sealed class SpriteScene : IDisposable
{
    public const int SpriteCount = 500;

    private readonly List<SceneNode> sprites = [];
    private int frame;

    public SpriteScene()
    {
        World = new World(new WorldOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        SceneNode cameraNode = World.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
        var atlas = new Texture(256, 256, "atlas") { SourcePath = "/content/Resources/atlas.png" };
        for (int group = 0; group < 10; group++)
        {
            SceneNode root = World.CreateNode("Group" + group.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.LocalPosition = new Vector3(group - 5f, 0f, 0f);
            for (int i = 0; i < SpriteCount / 10; i++)
            {
                SceneNode node = World.CreateNode("Item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root);
                node.LocalPosition = new Vector3(0f, (i * 0.2f) - 5f, 0f);
                SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();
                renderer.Sprite = new Sprite(atlas, new Rect((i % 8) * 32f, (i / 8 % 8) * 32f, 32f, 32f), new Vector2(0.5f, 0.5f), 64f);
                renderer.SortingOrder = i % 7;
                node.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
                sprites.Add(node);
            }
        }
    }

    public World World { get; }

    /// <summary>Moves every sprite a little, as when the whole scene scrolls or bobs.</summary>
    public void MoveAll()
    {
        frame++;
        float offset = (frame % 2 == 0 ? 0.01f : -0.01f);
        foreach (SceneNode node in sprites)
        {
            Vector3 position = node.LocalPosition;
            node.LocalPosition = new Vector3(position.X + offset, position.Y, position.Z);
        }
    }

    /// <summary>Moves one sprite, as when a finger drags one object.</summary>
    public void MoveOne()
    {
        frame++;
        SceneNode node = sprites[SpriteCount / 2];
        Vector3 position = node.LocalPosition;
        node.LocalPosition = new Vector3(position.X + (frame % 2 == 0 ? 0.01f : -0.01f), position.Y, position.Z);
    }

    public void Dispose() => World.Dispose();
}
