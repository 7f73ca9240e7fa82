using HatchLab.Engine.Diagnostics;

using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object. It plays one main voice (<see cref="Play"/>, which may loop) and any number
/// of one-shot voices over it (<see cref="PlayOneShot"/>); all of them follow the object's position. With
/// <see cref="spatialBlend"/> 0 it is heard flat at its volume; at 1 it fades with distance from the listener and
/// pans to the listener's left or right.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots that can overlap on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    /// <summary>Stereo position of the 2D part, −1 left to +1 right.</summary>
    public float panStereo;

    /// <summary>0 = heard flat (2D), 1 = placed in the scene (3D); values between mix the two.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Gain over the fraction of <see cref="maxDistance"/> (0 at the source, 1 at the maximum distance) for <see cref="AudioRolloffMode.Custom"/>; empty uses the engine's curve.</summary>
    public Curve customRolloff = new();

    private struct OneShot
    {
        public int Voice;
        public float VolumeScale;
        public bool Paused;
    }

    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private int _oneShotCount;
    private int _voice;
    private AudioClip? _voiceClip;
    private float _time;
    private bool _paused;
    private AudioSystem? _system;

    /// <summary>True while the main voice or a one-shot sounds; false when paused, stopped or finished.</summary>
    public bool IsPlaying
    {
        get
        {
            var backend = AudioSystem.Backend;
            if (_voice != 0 && backend.IsPlaying(_voice)) return true;
            for (int i = 0; i < _oneShotCount; i++)
                if (backend.IsPlaying(_oneShots[i].Voice)) return true;
            return false;
        }
    }

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>; one-shots started meanwhile play.</summary>
    public bool IsPaused => _paused;

    /// <summary>Play position of the main voice in seconds (0 when nothing plays).</summary>
    public float Time => _time;

    /// <summary>The backend voice of the main clip (0 when none), for hosts and tests.</summary>
    public int Voice => _voice;

    /// <summary>One-shot voices that have not ended yet.</summary>
    public int OneShotCount => _oneShotCount;

    protected override void OnEnable()
    {
        _system = World.Current.GetOrAddSystem<AudioSystem>();
        _system.Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Plays <see cref="clip"/> from the start, replacing the main voice; one-shots carry on.</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        if (clip is null || !CanPlay() || !AudioSystem.Prepare(clip)) return;
        var system = _system!;
        _voice = system.StartVoice(clip, system.ParametersFor(this, 1f), loop);
        _voiceClip = _voice != 0 ? clip : null;
        ResumeOneShots();
    }

    /// <summary>Plays <paramref name="oneShot"/> once at <see cref="volume"/> × <paramref name="volumeScale"/>, over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanPlay() || !AudioSystem.Prepare(oneShot)) return;
        // A new sound is heard even on a paused source; what the pause held stays held.
        var system = _system!;
        int voice = system.StartVoice(oneShot, system.ParametersFor(this, volumeScale), false);
        if (voice == 0) return;
        if (_oneShotCount == MaxOneShots)
        {
            AudioSystem.Backend.Stop(_oneShots[0].Voice);
            RemoveOneShot(0);
        }
        _oneShots[_oneShotCount++] = new OneShot { Voice = voice, VolumeScale = volumeScale };
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var backend = AudioSystem.Backend;
        for (int i = 0; i < _oneShotCount; i++) backend.Stop(_oneShots[i].Voice);
        _oneShotCount = 0;
        _paused = false;
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        var backend = AudioSystem.Backend;
        if (!_paused && _voice != 0) backend.Pause(_voice);
        _paused = true;
        for (int i = 0; i < _oneShotCount; i++)
        {
            ref var shot = ref _oneShots[i];
            if (shot.Paused) continue;
            shot.Paused = true;
            backend.Pause(shot.Voice);
        }
    }

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        ResumeAll();
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled && _system is not null) return true;
        Log.Warning($"Cannot play a sound on the inactive audio source of '{(GameObject is { } go ? go.Path : Name)}'.");
        return false;
    }

    private void StopMain()
    {
        if (_voice != 0) AudioSystem.Backend.Stop(_voice);
        _voice = 0;
        _voiceClip = null;
        _time = 0;
    }

    private void ResumeAll()
    {
        bool hold = _system is null || _system.ApplicationPaused;
        var backend = AudioSystem.Backend;
        if (_voice != 0 && !hold) backend.Resume(_voice);
        ResumeOneShots();
    }

    private void ResumeOneShots()
    {
        bool hold = _system is null || _system.ApplicationPaused;
        var backend = AudioSystem.Backend;
        for (int i = 0; i < _oneShotCount; i++)
        {
            ref var shot = ref _oneShots[i];
            if (!shot.Paused) continue;
            shot.Paused = false;
            if (!hold) backend.Resume(shot.Voice);
        }
    }

    private void RemoveOneShot(int index)
    {
        _oneShotCount--;
        for (int i = index; i < _oneShotCount; i++) _oneShots[i] = _oneShots[i + 1];
        _oneShots[_oneShotCount] = default;
    }

    /// <summary>The system's per-frame pass: drops voices that ended, advances the play position, pushes gain and pan.</summary>
    internal void Refresh(AudioSystem system, IAudioBackend backend, float realDeltaSeconds)
    {
        bool appPaused = system.ApplicationPaused;
        bool held = _paused || appPaused;
        if (_voice != 0)
        {
            if (!held && !backend.IsPlaying(_voice))
            {
                _voice = 0;
                _voiceClip = null;
                _time = 0;
            }
            else
            {
                if (!held) AdvanceTime(realDeltaSeconds);
                backend.SetParameters(_voice, system.ParametersFor(this, 1f));
            }
        }
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!shot.Paused && !appPaused && !backend.IsPlaying(shot.Voice)) RemoveOneShot(i);
            else backend.SetParameters(shot.Voice, system.ParametersFor(this, shot.VolumeScale));
        }
    }

    private void AdvanceTime(float dt)
    {
        float length = _voiceClip?.Length ?? 0f;
        _time += dt * MathF.Max(0f, pitch);
        if (length <= 0) _time = 0;
        else if (_time >= length) _time = loop ? _time % length : length;
    }

    /// <summary>Application pause: hold or release the backend voices without touching the source's own pause.</summary>
    internal void ApplyApplicationPause(bool paused, IAudioBackend backend)
    {
        if (_voice != 0 && !_paused)
        {
            if (paused) backend.Pause(_voice); else backend.Resume(_voice);
        }
        for (int i = 0; i < _oneShotCount; i++)
        {
            var shot = _oneShots[i];
            if (shot.Paused) continue;
            if (paused) backend.Pause(shot.Voice); else backend.Resume(shot.Voice);
        }
    }

    /// <summary>When the world ends: silence the voices without the lifecycle.</summary>
    internal void Silence(IAudioBackend backend)
    {
        if (_voice != 0) backend.Stop(_voice);
        for (int i = 0; i < _oneShotCount; i++) backend.Stop(_oneShots[i].Voice);
        _voice = 0;
        _voiceClip = null;
        _oneShotCount = 0;
        _time = 0;
    }
}
