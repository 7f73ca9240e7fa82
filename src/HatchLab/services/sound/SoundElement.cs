using HatchLab.Engine.Audio;

namespace HatchLab.Services.Sound;

/// <summary>The voice of one effect key: its own audio source and the game time before which it does not play again.</summary>
public sealed class SoundElement
{
    public required AudioSource audioSource;
    public float time;
}
