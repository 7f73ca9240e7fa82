/*
 * Locates the content folders from the test binary's directory, parses the preset book on first
 * use and shares it from then on, while each call to Wav reads and decodes its file again.
 */
using SoundForge.Presets;
using SoundForge.Synthesis;

namespace SoundForge.Tests;

/// <summary>The committed preset book and clips, loaded once for the tests that read them.</summary>
static class Content
{
    public static readonly ContentLayout Layout = ContentLayout.FindFrom(AppContext.BaseDirectory);

    static readonly Lazy<PresetBook> LazyBook = new(() => PresetLoader.LoadFile(Layout.PresetsFile));

    public static PresetBook Book => LazyBook.Value;

    public static string WavPath(string name, ClipKind kind) => Path.Combine(Layout.FolderFor(kind), name + ".wav");

    public static WavFile Wav(string name, ClipKind kind) => WavFile.Read(File.ReadAllBytes(WavPath(name, kind)));

    public static IEnumerable<(SoundPreset Preset, ClipKind Kind)> AllPresets =>
        Book.Effects.Select(p => (p, ClipKind.Effect)).Concat(Book.Musics.Select(p => (p, ClipKind.Music)));

    /// <summary>
    /// A peak set on the preset wins; without one, the book's default for music or effects applies.
    /// </summary>
    public static double TargetPeakDb(SoundPreset preset, ClipKind kind) =>
        preset.PeakDb ?? (kind == ClipKind.Music ? Book.MusicPeakDb : Book.EffectPeakDb);
}
