using System.Numerics;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine.Audio;

/// <summary>
/// Drives the sound output once per frame, after everything has moved: drops voices that ended, then gives each
/// playing voice its gain (master volume × source volume × distance fade for the 3D part) and its pan relative to
/// the listener. Audio runs on real time, so sounds go on when the game's time scale is 0.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private static IAudioBackend _backend = new SilentAudioBackend();
    private static float _masterVolume = 1f;

    private readonly List<AudioSource> _sources = new(64);
    private readonly List<AudioListener> _listeners = new(2);
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.UnitX;
    private bool _hasListener;

    /// <summary>The sound output of the process; the host installs its device backend before the first scene plays.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Gain applied to every voice, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Runs after the cameras and everything else have moved for the frame.</summary>

    public bool ApplicationPaused { get; private set; }

    /// <summary>The listener that hears, or null (then every source is heard flat).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public int SourceCount => _sources.Count;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        ReadListener();
    }

    internal void RemoveListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        ReadListener();
    }

    /// <summary>Holds (or releases) every voice while the application is in the background (follows <see cref="World.SetPaused"/>) or its clock is held; sources keep their own pause.</summary>
    internal void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyApplicationPause(paused, _backend);
    }

    /// <summary>
    /// Makes sure the backend has loaded <paramref name="clip"/>; false when it cannot: logged once when the backend
    /// refuses it, silently for a file known to be unplayable (the content check named it at start).
    /// </summary>
    internal static bool Prepare(AudioClip clip)
    {
        if (clip.Problem is not null) return false;
        if (clip.Handle is not null && ReferenceEquals(clip.HandleOwner, _backend)) return true;
        if (clip.LoadFailed && ReferenceEquals(clip.HandleOwner, _backend)) return false;
        var handle = _backend.LoadClip(clip);
        clip.HandleOwner = _backend;
        clip.Handle = handle;
        clip.LoadFailed = handle is null;
        if (handle is null) Log.Warning($"Sound '{clip.Name}' cannot be played: the sound output could not load it.");
        return handle is not null;
    }

    internal int StartVoice(AudioClip clip, in VoiceParameters parameters, bool loop)
    {
        int voice = _backend.Play(clip, parameters, loop);
        if (voice != 0 && ApplicationPaused) _backend.Pause(voice);
        return voice;
    }

    /// <summary>Gain, pan and pitch of a voice of <paramref name="source"/> played at <paramref name="volumeScale"/>, from the listener as last read.</summary>
    internal VoiceParameters ParametersFor(AudioSource source, float volumeScale)
    {
        float gain = source.mute ? 0f : _masterVolume * MathF.Max(0f, source.volume) * MathF.Max(0f, volumeScale);
        float pan = source.panStereo;
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        if (blend > 0 && _hasListener)
        {
            var position = source.Transform.Position;
            float distance = Vector3.Distance(position, _listenerPosition);
            float fade = SpatialAudio.Attenuation(source.rolloffMode, distance, source.minDistance, source.maxDistance, source.customRolloff);
            gain *= 1f + (fade - 1f) * blend;
            pan += (SpatialAudio.Pan(_listenerPosition, _listenerRight, position) - pan) * blend;
        }
        return new VoiceParameters(gain, Math.Clamp(pan, -1f, 1f), MathF.Max(0f, source.pitch));
    }

    private void ReadListener()
    {
        var listener = Listener;
        _hasListener = listener is not null;
        if (listener is null) return;
        var t = listener.Transform;
        _listenerPosition = t.Position;
        _listenerRight = t.Right;
    }

    void IWorldSystem.LateUpdate(float deltaTime)
    {
        var world = World.Current;
        // A held clock (the pause panel) holds the voices too: the frozen game makes no sound.
        bool hold = world.IsPaused || world.Clock.IsHeld;
        if (hold != ApplicationPaused) SetApplicationPaused(hold);
        float real = world.Clock.UnscaledDeltaTime;
        var backend = _backend;
        backend.Update(real);
        ReadListener();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Refresh(this, backend, real);
    }

    void IWorldSystem.Shutdown()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Silence(_backend);
        _sources.Clear();
        _listeners.Clear();
    }
}
