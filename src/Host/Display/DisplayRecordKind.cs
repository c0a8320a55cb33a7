namespace PlayIsles.Host.Display;

/// <summary>What one record of the display list draws; the page reads each kind's payload by this tag.</summary>
public enum DisplayRecordKind : byte
{
    /// <summary>A sprite, or a named shape where there is no image.</summary>
    Sprite = 1,

    /// <summary>A sprite mask; not drawn, it clips the sprites that interact with masks.</summary>
    Mask = 2,

    Line = 3,

    /// <summary>A particle emitter's live particles, as coloured points.</summary>
    Particles = 4,

    UiImage = 5,

    UiLabel = 6,

    /// <summary>A skinned sprite drawn over its mesh: textured triangles, the mesh's data in a <see cref="MeshData"/> record.</summary>
    Mesh = 7,

    /// <summary>A mesh's vertices, texture coordinates and triangles; not drawn, the mesh records name it.</summary>
    MeshData = 8,

    /// <summary>A free-running particle emitter: its settings, position and start, which the page runs alone.</summary>
    Emitter = 9,
}
