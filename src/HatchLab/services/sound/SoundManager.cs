using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>Sound effects and music. Found by the bootstrap with the other services.</summary>
public class SoundManager : BaseManager
{
    /// <summary>Plays a named effect; "key" and "delta" guard against the same effect repeating too fast.</summary>
    public void PlayEffect(string song, float volume, string key, float delta) { }

    /// <summary>Plays a named effect placed on <paramref name="spacialParent"/>, heard up to the given distance.</summary>
    public void PlayEffect(string song, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance, bool loop, string key, float delta) { }
}
