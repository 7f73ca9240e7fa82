/*
 * Takes sound requests and returns at once, keeping no state between calls.
 */
using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>Named sound effects; this version plays nothing.</summary>
public class SoundManager : Behaviour
{
    public void PlayEffect(string song, float volume, string key, float delta) { }

    /// <summary>
    /// A null spacialParent is accepted, since no argument is read.
    /// </summary>
    public void PlayEffect(string song, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance, bool loop, string key, float delta) { }
}
