namespace PlayIsles.Engine.Testing;

/// <summary>
/// A fresh folder under the system's temporary folder for one test (saved data that must outlive a
/// world, fixtures written by the test), deleted with everything in it when disposed.
/// </summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder(string purpose = "test") => Path = Directory.CreateTempSubdirectory("playisles-" + purpose + "-").FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open (a reader that failed the test) must not hide the test's own result.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
