using HatchLab.Desktop.Platform;
using HatchLab.Engine.Audio;
using Raylib_cs;

namespace HatchLab.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Short clips are loaded whole as sounds, and every voice plays an alias
/// of its clip's sound, so one clip can sound many times at once; aliases are pooled per clip. Clips longer than
/// <see cref="StreamAbove"/> seconds (music) stream from disk, one stream per voice. Raylib sounds do not loop, so
/// looping sound voices are restarted when they end. Without a sound device nothing loads and every voice is 0.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream instead of loading whole.</summary>
    public const float StreamAbove = 12f;

    private sealed class ClipData
    {
        public Sound Sound;
        public bool Streamed;
        /// <summary>Set once a stream of the clip failed to open: it is said once and not tried again.</summary>
        public bool StreamFailed;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    private struct Voice
    {
        public ClipData? Clip;
        public Sound Sound;
        public Music Music;
        public bool Loop, Paused, HeldByHost, Active;
        public int Generation;
    }

    private Voice[] _voices = new Voice[32];
    private readonly Stack<int> _free = new(32);
    private readonly List<ClipData> _clips = new();
    private int _used;
    private bool _hostPaused;

    public bool IsReady => AudioDevice.IsReady;

    public object? LoadClip(AudioClip clip)
    {
        if (!IsReady || clip.FilePath is not { } path || !File.Exists(path)) return null;
        var data = new ClipData { Streamed = clip.Length > StreamAbove };
        if (!data.Streamed)
        {
            data.Sound = Raylib.LoadSound(path);
            // The engine says once that the clip cannot be played.
            if (!Raylib.IsSoundValid(data.Sound)) return null;
        }
        _clips.Add(data);
        return data;
    }

    public int Play(AudioClip clip, in VoiceParameters parameters, bool loop)
    {
        if (clip.Handle is not ClipData data || !IsReady || data.StreamFailed) return 0;
        int slot = _free.Count > 0 ? _free.Pop() : NewSlot();
        ref var v = ref _voices[slot];
        v.Generation = (v.Generation + 1) & 0x7FFF;
        v.Clip = data;
        v.Loop = loop;
        v.Paused = false;
        v.HeldByHost = false;
        v.Active = true;
        if (data.Streamed)
        {
            v.Music = Raylib.LoadMusicStream(clip.FilePath!);
            if (!Raylib.IsMusicValid(v.Music))
            {
                data.StreamFailed = true;
                DesktopLog.Warning($"Audio: the music '{clip.FilePath}' cannot be streamed; it stays silent.");
                v.Active = false;
                _free.Push(slot);
                return 0;
            }
            v.Music.Looping = loop;
            Apply(ref v, parameters);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            v.Sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : NewAlias(data);
            Apply(ref v, parameters);
            Raylib.PlaySound(v.Sound);
        }
        if (_hostPaused) HoldForHost(ref v);
        return (v.Generation << 16) | (slot + 1);
    }

    public void SetParameters(int voice, in VoiceParameters parameters)
    {
        if (TryFind(voice, out int slot)) Apply(ref _voices[slot], parameters);
    }

    public void Stop(int voice)
    {
        if (TryFind(voice, out int slot)) Release(slot);
    }

    public void Pause(int voice)
    {
        if (!TryFind(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.Paused = true;
        if (v.Clip!.Streamed) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!TryFind(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        v.Paused = false;
        if (v.HeldByHost) return;
        if (v.Clip!.Streamed) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public bool IsPlaying(int voice) => TryFind(voice, out int slot) && !_voices[slot].Paused;

    public void Update(float realDeltaSeconds)
    {
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused || v.HeldByHost) continue;
            if (v.Clip!.Streamed)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) Release(i);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else Release(i);
            }
        }
    }

    /// <summary>Holds every voice while the window is in the background and lets them go on after; the game's own pauses stay as they were.</summary>
    public void SetHostPaused(bool paused)
    {
        if (_hostPaused == paused) return;
        _hostPaused = paused;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            if (paused) HoldForHost(ref v);
            else
            {
                v.HeldByHost = false;
                if (v.Paused) continue;
                if (v.Clip!.Streamed) Raylib.ResumeMusicStream(v.Music);
                else Raylib.ResumeSound(v.Sound);
            }
        }
    }

    /// <summary>The number of voices that exist now (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    private void HoldForHost(ref Voice v)
    {
        v.HeldByHost = true;
        if (v.Clip!.Streamed) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    private static void Apply(ref Voice v, in VoiceParameters p)
    {
        float volume = Math.Clamp(p.Volume, 0f, 1f);
        float pitch = MathF.Max(0.01f, p.Pitch);
        // raylib's pan: 0.5 is the centre and the level of the left channel grows with it.
        float pan = 0.5f - Math.Clamp(p.Pan, -1f, 1f) * 0.5f;
        if (v.Clip!.Streamed)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    private static Sound NewAlias(ClipData data)
    {
        var alias = Raylib.LoadSoundAlias(data.Sound);
        data.AllAliases.Add(alias);
        return alias;
    }

    private int NewSlot()
    {
        if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        return _used++;
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Clip!.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Clip.FreeAliases.Push(v.Sound);
        }
        v.Active = false;
        v.Clip = null;
        _free.Push(slot);
    }

    private bool TryFind(int voice, out int slot)
    {
        slot = (voice & 0xFFFF) - 1;
        if (voice <= 0 || slot < 0 || slot >= _used) return false;
        ref var v = ref _voices[slot];
        return v.Active && v.Generation == voice >> 16;
    }

    /// <summary>Stops and unloads everything; call before the audio device closes.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _used; i++)
            if (_voices[i].Active) Release(i);
        foreach (var c in _clips)
        {
            foreach (var alias in c.AllAliases) Raylib.UnloadSoundAlias(alias);
            if (!c.Streamed) Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
    }
}
