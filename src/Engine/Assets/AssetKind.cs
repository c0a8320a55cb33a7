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
}
