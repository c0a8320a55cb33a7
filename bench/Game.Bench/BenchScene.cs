using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A scene root "Interactive" with its system, a 16 × 10 box (a little narrower than the view, so
/// the camera stays at x 0), a camera at (0, 0, -50) showing 17.8 × 10 units and a main ground; the tree is authored under the inactive root and then shown.
/// </summary>
internal static class BenchScene
{
    public static InteractiveSystem Create(World world, Vector3 groundPosition, Action<SceneNode> author)
    {
        SceneNode root = world.CreateNode("Interactive");
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = new Vector2(16f, 10f);

        SceneNode cameraNode = world.CreateNode("Camera", root);
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -50f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;

        SceneNode groundNode = world.CreateNode("Ground", root);
        groundNode.LocalPosition = groundPosition;
        groundNode.AddComponent<BoxCollider>().Size = new Vector2(50f, 50f);
        IEMainGround ground = groundNode.AddComponent<IEMainGround>();

        InteractiveSystem system = root.AddComponent<InteractiveSystem>();
        system.mainGround = ground;
        author(root);
        root.SetActive(true);
        system.StartRoutine(system.OnSceneLoaded(new JsonObject { ["playMode"] = true }));
        world.Step(10);
        return system;
    }

    /// <summary>A node at <paramref name="position"/> with a box of <paramref name="size"/> and the entity.</summary>
    public static T Add<T>(World world, SceneNode parent, Vector3 position, Vector2 size)
        where T : IEntity, new()
    {
        SceneNode node = world.CreateNode(typeof(T).Name, parent);
        node.Position = position;
        node.AddComponent<BoxCollider>().Size = size;
        return node.AddComponent<T>();
    }
}
