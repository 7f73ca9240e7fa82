using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Sound;

/// <summary>
/// Plays the game's named sound effects, one audio source per effect key with a repeat guard, optionally placed on a
/// scene emitter, and one looping music track. Whether sound and music are offered comes from the configuration;
/// whether the player wants them, from the service data store.
/// </summary>
public class SoundManager : BaseManager
{
    public const string EFFECT_NOT_FOUND = "[SOUNDMANAGER] EFFECT NOT FOUND ";
    public const string EFFECT_NOT_FOUND_OR_NOT_LOOPING = "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING ";
    public const string MUSIC_NOT_FOUND = "[SOUNDMANAGER] MUSIC NOT FOUND ";
    public const string EFFECT_SOURCE_PREFIX = "AudioSourceEffects-";
    public const string MUSIC_SOURCE_NAME = "AudioSourceMusics";

    [NonSerialized] private AudioSource? _audioSourceMusics;
    [NonSerialized] private float _musicVolume = 1f;
    // Keyed by the effect and the caller's key side by side, so a fighter's first kick joins no string.
    [NonSerialized] private readonly Dictionary<(string Song, string Key), SoundElement> _effects = new();
    // Sources taken back from emitters about to go, waiting for the next key: fighters come and go every fight.
    [NonSerialized] private readonly Stack<SoundElement> _idle = new();
    // One-shots still sounding when their emitter went (a fallen fighter's poof): they finish where it stood.
    [NonSerialized] private readonly List<SoundElement> _finishing = new();
    [NonSerialized] private readonly Dictionary<string, string> _sourceNames = new(StringComparer.Ordinal);
    private static AudioSource? _freshSource;
    [NonSerialized] private SoundResourcesManager? _rc;
    [NonSerialized] private readonly SoundEffectSetup _setup = new();

    public SoundResourcesManager? resources => _rc;

    /// <summary>Effect keys holding a voice now; a key goes with its source.</summary>
    public int effectKeyCount => _effects.Count;

    protected override void Awake()
    {
        base.Awake();
        _rc = CreateChild<SoundResourcesManager>("");
    }

    public void PlayEffect(string song, float volume = 1f, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, 1f, false, null, key, delta));

    public void PlayEffect(string song, float volume, float pitch, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, pitch, false, null, key, delta));

    public void PlayEffect(string song, float volume, float pitch, bool loop, string key = "", float delta = 0.03f) =>
        _PlayEffect(song, Setup(volume, pitch, loop, null, key, delta));

    public void PlayEffect(string song, float volume, float pitch, Transform spacialParent, float spacialMaxDistance,
        bool loop = false, string key = "", float delta = 0.03f)
    {
        var setup = Setup(volume, pitch, loop, spacialParent, key, delta);
        setup.spacialMaxDistance = spacialMaxDistance;
        _PlayEffect(song, setup);
    }

    // Coins and footsteps ask for sounds every few physics steps: one request record serves them all.
    private SoundEffectSetup Setup(float volume, float pitch, bool loop, Transform? spacialParent, string key, float delta)
    {
        var setup = _setup;
        setup.Reset();
        setup.volume = volume;
        setup.pitch = pitch;
        setup.loop = loop;
        setup.spacialParent = spacialParent;
        setup.key = key;
        setup.delta = delta;
        return setup;
    }

    private void _PlayEffect(string song, SoundEffectSetup setup)
    {
        if (!CanEffect()) return;
        if (_rc is null || !_rc.effects.TryGetValue(song, out var clip))
        {
            Log.Error(EFFECT_NOT_FOUND + song);
            return;
        }
        var elementKey = (song, setup.key);
        bool known = _effects.TryGetValue(elementKey, out var element);
        if (known && Time.GameTime < element!.time) return;

        // A placed source lives under its emitter and goes when the emitter is destroyed, taking its key along.
        if (!known || !element!.audioSource.IsPresent())
        {
            element = TakeElement(song);
            _effects[elementKey] = element;
            var release = element.audioSource.GameObject.GetComponent<SoundElementRelease>()!;
            release.owner = this;
            release.element = element;
            release.elementKey = elementKey;
        }
        element.time = Time.GameTime + setup.delta;

        var source = element.audioSource;
        source.volume = setup.volume * EffectVolume();
        source.pitch = setup.pitch;
        if (setup.spacialParent.IsPresent())
        {
            source.Transform.SetParent(setup.spacialParent, false);
            source.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            source.maxDistance = setup.spacialMaxDistance;
            source.spatialBlend = 1f;
            // The engine's own custom curve: an empty key list.
            source.rolloffMode = AudioRolloffMode.Custom;
        }
        if (setup.loop)
        {
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
        else
        {
            source.PlayOneShot(clip);
        }
    }

    internal void Release(SoundElementRelease release)
    {
        if (_effects.TryGetValue(release.elementKey, out var current) && ReferenceEquals(current, release.element))
            _effects.Remove(release.elementKey);
    }

    /// <summary>
    /// Takes back the sources placed on <paramref name="emitter"/>, which is about to be destroyed: their keys leave
    /// the service and the sources wait for the next emitter's keys. A loop stops with its emitter; a one-shot still
    /// sounding (the poof of a fighter that just fell) finishes where the emitter stood before its source is put away.
    /// </summary>
    public void ReleaseEmitter(Transform emitter)
    {
        foreach (var (key, element) in _effects)
        {
            var source = element.audioSource;
            if (!source.IsPresent() || !ReferenceEquals(source.Transform.Parent, emitter)) continue;
            _effects.Remove(key);
            if (!source.loop && source.IsPlaying)
            {
                var at = source.Transform.Position;
                source.Transform.SetParent(Transform, false);
                source.Transform.Position = at;
                _finishing.Add(element);
            }
            else PutAway(element);
        }
    }

    protected override void Update()
    {
        for (int i = _finishing.Count - 1; i >= 0; i--)
        {
            var element = _finishing[i];
            if (element.audioSource.IsPresent() && element.audioSource.IsPlaying) continue;
            _finishing[i] = _finishing[^1];
            _finishing.RemoveAt(_finishing.Count - 1);
            if (element.audioSource.IsPresent()) PutAway(element);
        }
    }

    /// <summary>Makes sources ahead until <paramref name="count"/> wait put away, so the keys of a fight's fighters make none.</summary>
    public void PrewarmEffectSources(int count)
    {
        while (_idle.Count < count) PutAway(new SoundElement { audioSource = CreateEffectSource(EFFECT_SOURCE_PREFIX) });
    }

    /// <summary>Sources put away and ready for a new key.</summary>
    public int idleEffectSourceCount => _idle.Count;

    private SoundElement TakeElement(string song)
    {
        while (_idle.Count > 0)
        {
            var element = _idle.Pop();
            var source = element.audioSource;
            if (!source.IsPresent()) continue;
            source.GameObject.Name = SourceName(song);
            source.GameObject.SetActive(true);
            return element;
        }
        return new SoundElement { audioSource = CreateEffectSource(SourceName(song)) };
    }

    // A put-away source is set back to what a new one is, under this service, switched off.
    private void PutAway(SoundElement element)
    {
        var source = element.audioSource;
        source.Stop();
        var fresh = _freshSource ??= new AudioSource { playOnAwake = false };
        source.clip = fresh.clip;
        source.volume = fresh.volume;
        source.pitch = fresh.pitch;
        source.loop = fresh.loop;
        source.playOnAwake = fresh.playOnAwake;
        source.mute = fresh.mute;
        source.panStereo = fresh.panStereo;
        source.spatialBlend = fresh.spatialBlend;
        source.minDistance = fresh.minDistance;
        source.maxDistance = fresh.maxDistance;
        source.rolloffMode = fresh.rolloffMode;
        source.customRolloff.keys.Clear();
        source.GameObject.SetActive(false);
        source.Transform.SetParent(Transform, false);
        source.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        element.time = 0f;
        if (source.GameObject.GetComponent<SoundElementRelease>() is { } release) release.element = null;
        _idle.Push(element);
    }

    private string SourceName(string song)
    {
        if (!_sourceNames.TryGetValue(song, out var name)) _sourceNames[song] = name = EFFECT_SOURCE_PREFIX + song;
        return name;
    }

    private AudioSource CreateEffectSource(string name)
    {
        var source = CreateChild<AudioSource>(name);
        source.playOnAwake = false;
        source.GameObject.AddComponent<SoundElementRelease>();
        return source;
    }

    public void PauseEffect(string song)
    {
        var source = ElementSource(song);
        if (source is null)
        {
            Log.Error(EFFECT_NOT_FOUND_OR_NOT_LOOPING + song);
            return;
        }
        source.Pause();
    }

    public void UnPauseEffect(string song)
    {
        var source = ElementSource(song);
        if (source is null || !source.loop)
        {
            Log.Error(EFFECT_NOT_FOUND_OR_NOT_LOOPING + song);
            return;
        }
        source.UnPause();
    }

    public AudioSource? GetEffectAudioSource(string song)
    {
        var source = ElementSource(song);
        if (source is null) Log.Error(EFFECT_NOT_FOUND + song);
        return source;
    }

    /// <summary>The source of the element whose effect name and key, joined, read <paramref name="elementKey"/>.</summary>
    private AudioSource? ElementSource(string elementKey)
    {
        if (!_effects.TryGetValue((elementKey, ""), out var element))
        {
            foreach (var (key, candidate) in _effects)
            {
                if (key.Song.Length + key.Key.Length != elementKey.Length || !elementKey.StartsWith(key.Song, StringComparison.Ordinal)
                    || !elementKey.EndsWith(key.Key, StringComparison.Ordinal)) continue;
                element = candidate;
                break;
            }
        }
        return element is not null && element.audioSource.IsPresent() ? element.audioSource : null;
    }

    private bool CanEffect() =>
        qvManager?.qvConfig is { SoundEffect: true } && qvManager.dataManager is { } data && data.GetSoundEffect();

    public bool CanMusic() =>
        qvManager?.qvConfig is { SoundMusic: true } && qvManager.dataManager is { } data && data.GetSoundMusic();

    public void PlayMusic(string song, float volume)
    {
        if (!CanMusic()) return;
        if (!_audioSourceMusics.IsPresent())
        {
            _audioSourceMusics = CreateChild<AudioSource>(MUSIC_SOURCE_NAME);
            _audioSourceMusics.playOnAwake = false;
            _audioSourceMusics.loop = true;
        }
        if (_rc is not null && _rc.musics.TryGetValue(song, out var clip))
        {
            _audioSourceMusics!.clip = clip;
            _musicVolume = volume;
            _audioSourceMusics.volume = volume * MusicVolume();
            _audioSourceMusics.Play();
        }
        else
        {
            Log.Error(MUSIC_NOT_FOUND + song);
        }
    }

    /// <summary>The settings' effect volume slider, from 0 to 1.</summary>
    private float EffectVolume() => qvManager?.dataManager is { } data ? data.GetSoundVolume() : 1f;

    private float MusicVolume() => qvManager?.dataManager is { } data ? data.GetMusicVolume() : 1f;

    /// <summary>The music's own volume times the settings' slider: a move of the slider is heard at once.</summary>
    public void ApplyMusicVolume()
    {
        if (_audioSourceMusics.IsPresent()) _audioSourceMusics!.volume = _musicVolume * MusicVolume();
    }

    public void PauseMusic()
    {
        if (_audioSourceMusics.IsPresent()) _audioSourceMusics!.Pause();
    }

    public void UnPauseMusic()
    {
        if (_audioSourceMusics.IsPresent() && CanMusic()) _audioSourceMusics!.UnPause();
    }

    public void StopMusic()
    {
        if (!_audioSourceMusics.IsPresent()) return;
        // Our sources keep sounding without a clip, so the voice is stopped with it.
        _audioSourceMusics!.Stop();
        _audioSourceMusics.clip = null;
    }

    /// <summary>Follows the player's music choice: resumes the track when it is on, holds it when it is off.</summary>
    public void CheckStartStopMusic()
    {
        if (!_audioSourceMusics.IsPresent() || qvManager?.dataManager is not { } data) return;
        if (data.GetSoundMusic()) _audioSourceMusics!.UnPause();
        else _audioSourceMusics!.Pause();
    }

    /// <summary>A new child object named <paramref name="name"/> (or after the component kind when empty) carrying a new <typeparamref name="T"/>.</summary>
    public T CreateChild<T>(string name) where T : Component, new()
    {
        var child = new GameObject(string.IsNullOrEmpty(name) ? typeof(T).Name : name);
        child.Transform.SetParent(Transform, false);
        return child.AddComponent<T>();
    }
}
