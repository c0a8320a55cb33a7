namespace PlayIsles.Engine.Assets;

/// <summary>The files behind a catalog of assets: a folder or a zip archive.</summary>
internal interface IAssetFiles : IDisposable
{
    /// <summary>Normalised relative paths, in ordinal order.</summary>
    IReadOnlyList<string> Paths { get; }

    byte[] Read(string path);

    /// <summary>The file's size in bytes (for an archive's entry, the size it declares).</summary>
    long Length(string path);

    /// <summary>Where the file is, for messages and for the host (a file path, or "archive.zip!/entry").</summary>
    string Locate(string path);
}
