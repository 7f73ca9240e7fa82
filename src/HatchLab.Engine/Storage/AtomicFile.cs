namespace HatchLab.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// the new bytes go to a temporary file in the same folder, are forced to disk, and the
/// temporary file is then renamed over the target, and the folder's entries are forced to disk too.
/// </summary>
public static class AtomicFile
{
    // Names tried for the temporary file when something that is not a file (a folder, a pipe) sits on the first.
    private const int TempNames = 8;

    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Every name a temporary file of <paramref name="path"/> may have, the usual one first.</summary>
    public static IEnumerable<string> TempPathsFor(string path)
    {
        yield return TempPathFor(path);
        for (int n = 1; n < TempNames; n++)
        {
            yield return TempPathFor(path) + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Removes the temporary files an interrupted save may have left; anything that is not a plain file stays.</summary>
    public static void DeleteLeftovers(string path)
    {
        foreach (string temp in TempPathsFor(path))
        {
            if (FileSystemProbe.KindOf(temp) == FileKind.Regular)
            {
                TryDelete(temp);
            }
        }
    }

    private static string FreeTempPath(string path)
    {
        foreach (string temp in TempPathsFor(path))
        {
            if (FileSystemProbe.KindOf(temp) is FileKind.Missing or FileKind.Regular)
            {
                return temp;
            }
        }
        throw new IOException($"every temporary name beside {Path.GetFileName(path)} is taken by something that is not a file");
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. When <paramref name="backupPath"/>
    /// is given and the target exists, the old target becomes the backup in the same step.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure,
    /// in which case the target is untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        string temp = FreeTempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (backupPath is not null && File.Exists(path))
            {
                // On Unix this links the old file as the backup and renames the new one over it,
                // so the target path always names a complete file.
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        // Without this a power cut soon after the rename can bring the old file back.
        FileSystemProbe.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save truncates it.
        }
    }
}
