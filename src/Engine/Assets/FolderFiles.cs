using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.Assets;

/// <summary>The files of a folder and its subfolders, listed once when opened. Hidden files and temporary files are left out.</summary>
internal sealed class FolderFiles : IAssetFiles
{
    private readonly string root;

    public FolderFiles(string root)
    {
        this.root = Path.GetFullPath(root);
        var paths = new List<string>();
        if (Directory.Exists(this.root))
        {
            foreach (string file in Directory.EnumerateFiles(this.root, "*", SearchOption.AllDirectories))
            {
                string relative = AssetFileNames.Normalize(Path.GetRelativePath(this.root, file));
                if (!IsHidden(relative) && !AtomicFile.IsTemporaryFile(file))
                {
                    paths.Add(relative);
                }
            }
        }

        paths.Sort(StringComparer.Ordinal);
        Paths = paths;
    }

    public IReadOnlyList<string> Paths { get; }

    public byte[] Read(string path) => File.ReadAllBytes(Locate(path));

    public long Length(string path) => new FileInfo(Locate(path)).Length;

    public string Locate(string path) => Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));

    public void Dispose()
    {
    }

    private static bool IsHidden(string relative)
    {
        foreach (string step in relative.Split('/'))
        {
            if (step.StartsWith('.'))
            {
                return true;
            }
        }

        return false;
    }
}
