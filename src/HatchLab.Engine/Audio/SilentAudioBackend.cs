namespace HatchLab.Engine.Audio;

/// <summary>
/// A backend that makes no sound but keeps every voice's state as a device would: its clip, gain, pan, pitch, loop
/// flag and play position, advanced with real time and pitch, so a clip that does not loop ends on time.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>The state of one voice, as tests inspect it.</summary>
    public struct Voice
    {
        public AudioClip? Clip;
        public VoiceParameters Parameters;
        public bool Loop;
        public bool Paused;
        public bool Active;
        public float Position;
        internal int Generation;
    }

    private Voice[] _voices = new Voice[32];
    private readonly Stack<int> _free = new(32);
    private int _used;

    /// <summary>Voices started since this backend was made, including ones that ended.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices that exist now (playing or paused).</summary>
    public int ActiveCount { get; private set; }

    public object? LoadClip(AudioClip clip) => clip;

    public int Play(AudioClip clip, in VoiceParameters parameters, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            slot = _used++;
        }
        ref var v = ref _voices[slot];
        v.Generation = (v.Generation + 1) & 0x7FFF;
        v.Clip = clip;
        v.Parameters = parameters;
        v.Loop = loop;
        v.Paused = false;
        v.Active = true;
        v.Position = 0;
        PlayCount++;
        ActiveCount++;
        return Id(slot, v.Generation);
    }

    public void SetParameters(int voice, in VoiceParameters parameters)
    {
        if (TryFind(voice, out int slot)) _voices[slot].Parameters = parameters;
    }

    public void Stop(int voice)
    {
        if (TryFind(voice, out int slot)) Release(slot);
    }

    public void Pause(int voice)
    {
        if (TryFind(voice, out int slot)) _voices[slot].Paused = true;
    }

    public void Resume(int voice)
    {
        if (TryFind(voice, out int slot)) _voices[slot].Paused = false;
    }

    public bool IsPlaying(int voice) => TryFind(voice, out int slot) && !_voices[slot].Paused;

    public void Update(float realDeltaSeconds)
    {
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused) continue;
            float length = v.Clip!.Length;
            v.Position += realDeltaSeconds * MathF.Max(0f, v.Parameters.Pitch);
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else Release(i);
        }
    }

    /// <summary>The state of a voice that still exists.</summary>
    public bool TryGetVoice(int voice, out Voice state)
    {
        if (TryFind(voice, out int slot))
        {
            state = _voices[slot];
            return true;
        }
        state = default;
        return false;
    }

    /// <summary>Every voice that exists now, for inspection in tests.</summary>
    public List<Voice> ActiveVoices()
    {
        var list = new List<Voice>();
        for (int i = 0; i < _used; i++)
            if (_voices[i].Active) list.Add(_voices[i]);
        return list;
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        v.Active = false;
        v.Clip = null;
        ActiveCount--;
        _free.Push(slot);
    }

    private static int Id(int slot, int generation) => (generation << 16) | (slot + 1);

    private bool TryFind(int voice, out int slot)
    {
        slot = (voice & 0xFFFF) - 1;
        if (voice <= 0 || slot < 0 || slot >= _used) return false;
        ref var v = ref _voices[slot];
        return v.Active && v.Generation == voice >> 16;
    }
}
