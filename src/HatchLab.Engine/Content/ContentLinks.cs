namespace HatchLab.Engine.Content;

/// <summary>
/// Follows symbolic links along a path, so that a file reached through a link is judged by where it really lies: a
/// link in the content folder must not lead the game to other files on the machine, as a ".." path may not.
/// </summary>
public static class ContentLinks
{
    // Links that lead to links beyond this are a loop.
    private const int MaxLinks = 40;

    /// <summary>The path with every link along it followed; a path that does not exist (yet) keeps its missing part as written.</summary>
    public static string RealPath(string path)
    {
        int links = 0;
        return RealPath(Path.GetFullPath(path), ref links);
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies inside the folder whose real path is <paramref name="realRoot"/>.</summary>
    public static bool IsInside(string realRoot, string path)
    {
        string real;
        try
        {
            real = RealPath(path);
        }
        catch (IOException)
        {
            // A link loop or an unreadable link leads nowhere the game may go.
            return false;
        }
        return real == realRoot || real.StartsWith(realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string RealPath(string full, ref int links)
    {
        string current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks) throw new IOException($"too many links along {full}");
                // The folder so far holds no link, so a relative target's ".." can be taken as written.
                next = RealPath(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target)), ref links);
            }
            current = next;
        }
        return current;
    }
}
