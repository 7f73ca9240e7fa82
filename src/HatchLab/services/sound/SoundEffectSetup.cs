using HatchLab.Engine;

namespace HatchLab.Services.Sound;

/// <summary>How one effect request plays: its repeat guard, voice key, level, pitch, loop and optional 3D emitter.</summary>
public sealed class SoundEffectSetup
{
    public float delta = 0.03f;
    public string key = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public Transform? spacialParent;
    public float spacialMaxDistance = 10f;

    /// <summary>Back to the defaults, for a record that is reused.</summary>
    public void Reset()
    {
        delta = 0.03f;
        key = "";
        volume = 1f;
        pitch = 1f;
        loop = false;
        spacialParent = null;
        spacialMaxDistance = 10f;
    }
}
