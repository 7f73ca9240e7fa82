/*
 * Command-line entry point that finds the content folder above the working directory, loads the
 * preset book, renders the clips, and encodes and reports them one by one. Files are written
 * unless --dry-run is given. It ends by warning about WAV files that match no rendered clip, and
 * returns 0 on success or 1 on an expected failure.
 */
using System.Globalization;
using SoundForge.Audio;
using SoundForge.Presets;
using SoundForge.Synthesis;

namespace SoundForge;

/// <summary>Renders every preset to its WAV file and prints the level of each clip.</summary>
public static class Forge
{
    public static int Main(string[] args)
    {
        bool dryRun = args.Contains("--dry-run");
        try
        {
            var layout = ContentLayout.FindFrom(Directory.GetCurrentDirectory());
            var book = PresetLoader.LoadFile(layout.PresetsFile);
            // ToList runs the lazy renderer to its end here, so a preset that fails stops the run
            // before the first file is written. The list is also read again by Orphans.
            var clips = ClipRenderer.RenderAll(book).ToList();
            long totalBytes = 0;
            Console.WriteLine($"{"clip",-24} {"kind",-6} {"length s",8} {"peak dB",8} {"rms dB",8} {"loud dB",8}  seam");
            foreach (var clip in clips)
            {
                var bytes = WavWriter.Encode(clip.Samples, clip.SampleRate);
                totalBytes += bytes.Length;
                if (!dryRun)
                {
                    Directory.CreateDirectory(layout.FolderFor(clip.Kind));
                    File.WriteAllBytes(layout.PathFor(clip), bytes);
                }
                Console.WriteLine(Describe(clip));
            }
            Console.WriteLine($"{clips.Count} clips, {totalBytes / 1024.0:F0} KiB{(dryRun ? " (dry run, nothing written)" : "")}");
            foreach (var orphan in Orphans(layout, clips))
                Console.WriteLine($"warning: {orphan} has no preset");
            return 0;
        }
        catch (Exception e) when (e is PresetException or IOException or UnauthorizedAccessException)
        {
            // A missing solution folder arrives here too, since DirectoryNotFoundException is an
            // IOException. Other exception types are left to crash with their stack trace.
            Console.Error.WriteLine($"SoundForge: {e.Message}");
            return 1;
        }
    }

    static string Describe(RenderedClip clip)
    {
        var s = ClipStats.Measure(clip.Samples, clip.SampleRate);
        string seam = clip.Loop ? string.Create(CultureInfo.InvariantCulture, $"{s.SeamJump:F4} (median step {s.TypicalJump:F4})") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{clip.Name,-24} {clip.Kind,-6} {s.Seconds,8:F3} {s.PeakDb,8:F1} {s.RmsDb,8:F1} {s.LoudestDb,8:F1}  {seam}");
    }

    static IEnumerable<string> Orphans(ContentLayout layout, List<RenderedClip> clips)
    {
        // Both sides go through GetFullPath so that they compare as the same absolute form.
        var expected = clips.Select(layout.PathFor).Select(Path.GetFullPath).ToHashSet();
        foreach (var kind in new[] { ClipKind.Effect, ClipKind.Music })
        {
            var folder = layout.FolderFor(kind);
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal))
                if (!expected.Contains(Path.GetFullPath(file))) yield return file;
        }
    }
}
