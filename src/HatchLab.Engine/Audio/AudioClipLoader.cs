using HatchLab.Engine.Content;

namespace HatchLab.Engine.Audio;

/// <summary>Teaches a content library to read ".wav" files as <see cref="AudioClip"/>s (header only; samples stay on disk for the backend).</summary>
public static class AudioClipLoader
{
    public static readonly string[] Extensions = [".wav"];

    public static void Register(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.RegisterLoader(Extensions, static (file, assetPath) => Load(file, AssetName(assetPath)));
    }

    private static string AssetName(string assetPath)
    {
        var name = Path.GetFileName(assetPath);
        return name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
    }

    /// <summary>
    /// Reads a clip from a WAVE file; the name defaults to the file name without extension. A file that cannot be
    /// played gives an <see cref="AudioClip.Unplayable"/> clip: the content check names it at start, and the sound then
    /// stays silent without a word on each play.
    /// </summary>
    public static AudioClip Load(string file, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(file);
        var path = Path.GetFullPath(file);
        WavHeader header;
        try
        {
            header = WavHeader.Read(file);
        }
        catch (InvalidDataException e)
        {
            return AudioClip.Unplayable(name, path, e.Message);
        }
        return header.Problem is { } problem
            ? AudioClip.Unplayable(name, path, problem)
            : new AudioClip(name, header.Length, header.SampleRate, header.Channels, path);
    }
}
