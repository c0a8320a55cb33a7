namespace PlayIsles.Game.Tests.Content;

/// <summary>The repository the tests were built from: the folder above the build output that holds the solution.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        DirectoryInfo? folder = new(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "PlayIsles.slnx")))
        {
            folder = folder.Parent;
        }

        return folder != null ? folder.FullName : throw new InvalidOperationException("No PlayIsles.slnx above " + AppContext.BaseDirectory);
    }
}
