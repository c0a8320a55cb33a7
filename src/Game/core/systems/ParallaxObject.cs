using System.Numerics;
using PlayIsles.Engine;

/// <summary>A node that the camera scroller moves by its depth, with its world position when the scroller started.</summary>
public readonly record struct ParallaxObject(Vector3 position, SceneNode transform);
