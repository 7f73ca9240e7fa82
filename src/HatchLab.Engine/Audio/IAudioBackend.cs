namespace HatchLab.Engine.Audio;

/// <summary>
/// What a voice sounds like this frame. <see cref="Volume"/> is the final gain (master, source volume and distance
/// already applied), <see cref="Pan"/> runs from −1 (left) through 0 (centre) to +1 (right).
/// </summary>
public readonly record struct VoiceParameters(float Volume, float Pan, float Pitch);

/// <summary>
/// The sound output the engine drives: the desktop host installs one that plays through the sound device, tests
/// and headless runs use <see cref="SilentAudioBackend"/>. Voice ids are positive; 0 means "no voice".
/// All calls come from the main loop.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing and returns the backend's data for it, or null when it cannot be played.</summary>
    object? LoadClip(AudioClip clip);

    /// <summary>Starts a voice of <paramref name="clip"/> (already loaded) from its beginning; returns its id or 0 on failure.</summary>
    int Play(AudioClip clip, in VoiceParameters parameters, bool loop);

    /// <summary>Applies new gain, pan and pitch to a playing or paused voice.</summary>
    void SetParameters(int voice, in VoiceParameters parameters);

    /// <summary>Ends a voice for good; its id is not valid afterwards.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>True while the voice sounds: started, not paused, not stopped and (unless looping) not past its end.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame with the real time that passed, for backends that need to feed or restart voices.</summary>
    void Update(float realDeltaSeconds);
}
