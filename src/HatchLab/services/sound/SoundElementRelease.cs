using HatchLab.Engine;

namespace HatchLab.Services.Sound;

/// <summary>
/// Rides on an effect's source object and takes the effect's element out of the sound service when the source goes:
/// a placed source dies with its emitter, and every fighter plays under a key of its own.
/// </summary>
internal sealed class SoundElementRelease : Behaviour
{
    internal SoundManager? owner;
    internal SoundElement? element;
    internal (string Song, string Key) elementKey;

    protected override void OnDestroy()
    {
        if (owner is not null && element is not null) owner.Release(this);
        owner = null;
        element = null;
    }
}
