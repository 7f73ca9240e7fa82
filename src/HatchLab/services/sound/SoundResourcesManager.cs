/*
 * Loads the game's effect and music clips into two dictionaries during Awake, one resource path
 * each, for other code to look up by name afterwards.
 */
using HatchLab.Core;
using HatchLab.Engine.Audio;

namespace HatchLab.Services.Sound;

/// <summary>The sound clips of the game, by clip name: effects and music tracks.</summary>
public class SoundResourcesManager : AResourcesManager
{
    public const string PATH_EFFECTS = "Sounds/Effects";
    public const string PATH_MUSICS = "Sounds/Musics";

    /// <summary>
    /// Empty until Awake swaps in the loaded dictionary, so a reference taken earlier stays empty.
    /// </summary>
    [NonSerialized] public Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, AudioClip> musics = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>(PATH_EFFECTS);
        musics = LoadDictionary<AudioClip>(PATH_MUSICS);
    }
}
