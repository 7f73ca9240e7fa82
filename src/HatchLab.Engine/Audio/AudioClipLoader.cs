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

    /// <summary>Reads a clip from a WAVE file; the name defaults to the file name without extension.</summary>
    public static AudioClip Load(string file, string? name = null)
    {
        var header = WavHeader.Read(file);
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(file), header.Length, header.SampleRate, header.Channels, Path.GetFullPath(file));
    }
}
