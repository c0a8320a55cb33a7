using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Display;

/// <summary>
/// What a page in its debug view draws over the picture: the outline of every active collider, in screen
/// pixels from the bottom-left as the display list has them, named after its node. The helper colliders
/// an object carries on children of its own (named <see cref="HelperNames"/>) are drawn unnamed, so each
/// object's name shows once. Built only for pages that asked for the debug view.
/// </summary>
public static class DebugOutlines
{
    /// <summary>The most outlines sent in one frame; a scene with more shows the first ones.</summary>
    public const int MaxShapes = 2000;

    public static readonly IReadOnlyList<string> HelperNames = ["TouchCollider", "InteracteeCollider"];

    /// <summary>The event <c>{"t":"debug","shapes":[{"name":..,"points":[x, y, ...]} or {"name":..,"circle":[x, y, r]}]}</c>.</summary>
    public static JsonObject Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var shapes = new JsonArray();
        Camera? camera = Camera.GetMain(world);
        if (camera != null)
        {
            foreach (Collider collider in world.FindAll<Collider>())
            {
                if (!collider.Enabled || shapes.Count == MaxShapes)
                {
                    continue;
                }

                JsonObject? shape = Outline(camera, collider);
                if (shape is not null)
                {
                    shapes.Add(shape);
                }
            }
        }

        return new JsonObject { ["t"] = "debug", ["shapes"] = shapes };
    }

    private static JsonObject? Outline(Camera camera, Collider collider)
    {
        string name = HelperNames.Contains(collider.Node.Name) ? string.Empty : collider.Node.Name;
        Matrix4x4 toWorld = collider.Node.LocalToWorld;
        switch (collider)
        {
            case BoxCollider box:
                Vector2 half = box.Size / 2f;
                return Polygon(camera, toWorld, name, [box.Offset - half, box.Offset + new Vector2(half.X, -half.Y), box.Offset + half, box.Offset + new Vector2(-half.X, half.Y)]);
            case PolygonCollider polygon:
                var corners = new Vector2[polygon.PointCount];
                for (int i = 0; i < corners.Length; i++)
                {
                    corners[i] = polygon.Offset + polygon.GetPoint(i);
                }

                return corners.Length < 2 ? null : Polygon(camera, toWorld, name, corners);
            case CircleCollider circle:
                Vector2 centre = Screen(camera, toWorld, circle.Offset);
                Vector2 rim = Screen(camera, toWorld, circle.Offset + new Vector2(circle.Radius, 0f));
                return new JsonObject { ["name"] = name, ["circle"] = new JsonArray(Round(centre.X), Round(centre.Y), Round(Vector2.Distance(centre, rim))) };
            default:
                return null;
        }
    }

    private static JsonObject Polygon(Camera camera, Matrix4x4 toWorld, string name, Vector2[] corners)
    {
        var points = new JsonArray();
        foreach (Vector2 corner in corners)
        {
            Vector2 screen = Screen(camera, toWorld, corner);
            points.Add(Round(screen.X));
            points.Add(Round(screen.Y));
        }

        return new JsonObject { ["name"] = name, ["points"] = points };
    }

    private static Vector2 Screen(Camera camera, Matrix4x4 toWorld, Vector2 local)
    {
        Vector3 world = Vector3.Transform(new Vector3(local, 0f), toWorld);
        return camera.WorldToScreen(new Vector2(world.X, world.Y));
    }

    private static float Round(float value) => float.IsFinite(value) ? MathF.Round(value, 1) : 0f;
}
