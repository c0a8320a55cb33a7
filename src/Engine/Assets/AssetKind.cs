namespace PlayIsles.Engine.Assets;

/// <summary>What a file of a bundle or of the resources holds, told by its name (see <see cref="AssetFileNames"/>).</summary>
public enum AssetKind
{
    /// <summary>Any other file: served as a <see cref="TextAsset"/>.</summary>
    Text,
    Template,
    Scene,
    DataAsset,
    Image,
    Audio,

    /// <summary>A video file, or a video address ("Name.video.json"): served as a <see cref="Rendering.VideoClip"/>.</summary>
    Video,
}
