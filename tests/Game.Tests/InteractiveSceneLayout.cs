using Core.Systems;
using PlayIsles.Engine;
using System.Numerics;

namespace PlayIsles.Game.Tests;

/// <summary>The measures of a test scene built by <see cref="InteractiveScene"/>; the defaults are a 10-unit square with a far-off ground.</summary>
internal sealed record InteractiveSceneLayout
{
    /// <summary>The name of the node carrying the interactive system and its bounds.</summary>
    public string RootName { get; init; } = "Interactive";

    /// <summary>The size of the box covering the scene (the camera's scroll limits).</summary>
    public Vector2 Bounds { get; init; } = new(10f, 10f);

    public Vector2 BoundsOffset { get; init; }

    /// <summary>Half the height of the camera's view, in world units.</summary>
    public float CameraSize { get; init; } = 5f;

    public string GroundName { get; init; } = "Ground";

    /// <summary>Where the main ground stands; none means a scene without a main ground.</summary>
    public Vector3? GroundPosition { get; init; } = new Vector3(0f, 20f, 50f);

    public Vector2 GroundSize { get; init; } = new(50f, 50f);

    /// <summary>Adds the scene's interactive system to the root; a plain <c>InteractiveSystem</c> when none is given.</summary>
    public Func<SceneNode, InteractiveSystem>? System { get; init; }
}
