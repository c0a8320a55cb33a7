namespace PlayIsles.Host.Page;

/// <summary>
/// Confines file access to given folders: a requested path is resolved (links followed) and refused
/// unless it stays inside one of them. Hidden names and parent steps are refused before resolving.
/// </summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or none when it would leave it.</summary>
    public static string? Resolve(string root, string relative)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length == 0 || relative.Contains('\0', StringComparison.Ordinal) || relative.Contains('\\', StringComparison.Ordinal)
            || relative.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (string step in relative.Split('/'))
        {
            if (step.Length == 0 || step[0] == '.')
            {
                return null;
            }
        }

        string full = Path.GetFullPath(Path.Combine(root, relative));
        return IsInside(full, root) ? full : null;
    }

    /// <summary>Whether <paramref name="path"/>, with any link it is resolved, lies inside <paramref name="root"/>.</summary>
    public static bool IsInside(string path, string root)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(root);
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(path);
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal))
        {
            return false;
        }

        try
        {
            return LinksStayInside(full, fullRoot);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Follows every link on the way from the folder down to the path; each must land inside the folder.</summary>
    private static bool LinksStayInside(string full, string fullRoot)
    {
        string current = fullRoot;
        foreach (string step in full[fullRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, step);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists)
            {
                return true;
            }

            if (info.LinkTarget is not null)
            {
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Path.GetFullPath(target.FullName).StartsWith(fullRoot, StringComparison.Ordinal))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the path lies inside any of the folders.</summary>
    public static bool IsInsideAny(string path, IEnumerable<string> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        foreach (string root in roots)
        {
            if (IsInside(path, root))
            {
                return true;
            }
        }

        return false;
    }
}
