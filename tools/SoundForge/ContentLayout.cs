using SoundForge.Synthesis;

namespace SoundForge;

/// <summary>Where the preset book and the rendered clips live inside the repository.</summary>
public sealed record ContentLayout(string SoundsFolder)
{
    public string PresetsFile => Path.Combine(SoundsFolder, "presets.json");

    public string FolderFor(ClipKind kind) => Path.Combine(SoundsFolder, kind == ClipKind.Music ? "Musics" : "Effects");

    public string PathFor(RenderedClip clip) => Path.Combine(FolderFor(clip.Kind), clip.Name + ".wav");

    /// <summary>Walks up from <paramref name="start"/> to the folder holding the solution.</summary>
    public static ContentLayout FindFrom(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HatchLab.slnx")))
                return new ContentLayout(Path.Combine(dir.FullName, "content", "Sounds"));
        throw new DirectoryNotFoundException($"no HatchLab.slnx above {start}");
    }
}
