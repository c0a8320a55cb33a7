/*
 * Checks which files the host's asset lookup will hand out. Each test case gets two fresh temp
 * folders: an asset root holding a picture and a zip, and an outside folder whose picture must
 * stay unreachable. The tests then ask SafePath for relative paths and AssetFiles for full paths,
 * zip entries and symbolic links, expecting null for whatever leads out of the root.
 */
using System.IO.Compression;
using PlayIsles.Host.Page;

namespace PlayIsles.Host.Tests.Server;

public sealed class AssetFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "playisles-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string outside = Path.Combine(Path.GetTempPath(), "playisles-outside-" + Guid.NewGuid().ToString("N"));

    public AssetFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(root, "Resources", "pic.png"), [1, 2]);
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), [6, 6, 6]);
        using ZipArchive zip = ZipFile.Open(Path.Combine(root, "island.zip"), ZipArchiveMode.Create);
        // The entry's stream is closed by this inner block before the archive is disposed at the
        // end of the constructor, which is when the zip's directory is written and the file
        // becomes readable.
        using (Stream entry = zip.CreateEntry("Sprites/sun.png").Open())
        {
            entry.Write([3, 4, 5]);
        }
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [Theory]
    [InlineData("app.js", true)]
    [InlineData("Resources/pic.png", true)]
    [InlineData("../secret.png", false)]
    [InlineData("Resources/../../secret.png", false)]
    [InlineData(".git/config", false)]
    [InlineData("Resources//pic.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..\\secret.png", false)]
    [InlineData("C:secret.png", false)]
    public void A_requested_path_resolves_only_inside_its_folder(string relative, bool allowed)
    {
        // Resolving does not depend on the file being there: app.js is never created, yet must
        // resolve.
        string? resolved = SafePath.Resolve(root, relative);

        Assert.Equal(allowed, resolved is not null);
        if (resolved is not null)
        {
            // The separator is part of the prefix, so a folder whose name merely begins with the
            // root's name would not pass.
            Assert.StartsWith(root + Path.DirectorySeparatorChar, resolved, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Asset_files_and_zipped_entries_are_read_inside_the_asset_folders_only()
    {
        var files = new AssetFiles([root]);

        Assert.Equal([1, 2], files.Read(Path.Combine(root, "Resources", "pic.png")));
        Assert.Equal([3, 4, 5], files.Read(Path.Combine(root, "island.zip") + "!/Sprites/sun.png"));
        Assert.Null(files.Read(Path.Combine(root, "island.zip") + "!/Sprites/missing.png"));
        Assert.Null(files.Read(Path.Combine(outside, "secret.png")));
        // This spelling begins with the root but climbs to a file that does exist, so null here
        // means refused and not missing.
        Assert.Null(files.Read(Path.Combine(root, "..", Path.GetFileName(outside), "secret.png")));
        Assert.Null(files.Read(Path.Combine(root + "-sibling", "pic.png")));
    }

    [Fact]
    public void Links_inside_the_folder_are_followed_and_refused_when_they_lead_out_of_it()
    {
        string link = Path.Combine(root, "Resources", "escape.png");
        File.CreateSymbolicLink(link, Path.Combine(outside, "secret.png"));

        string folderLink = Path.Combine(root, "Resources", "elsewhere");
        Directory.CreateSymbolicLink(folderLink, outside);
        string inner = Path.Combine(root, "Resources", "inner.png");
        File.CreateSymbolicLink(inner, Path.Combine(root, "Resources", "pic.png"));

        Assert.Null(new AssetFiles([root]).Read(link));
        Assert.Null(new AssetFiles([root]).Read(Path.Combine(folderLink, "secret.png")));
        Assert.Null(SafePath.Resolve(root, "Resources/elsewhere/secret.png"));
        // A link as such is allowed: this one ends at pic.png inside the root, so its two bytes
        // come back.
        Assert.Equal([1, 2], new AssetFiles([root]).Read(inner));
    }
}
