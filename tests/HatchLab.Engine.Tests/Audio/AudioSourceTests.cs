/*
 * Checks audio sources by the voices they open on a silent backend: tests read volume, pan and
 * position there instead of listening to output. A test creates an AudioScene, plays a source,
 * steps the world so that the voice takes up the current placement, and looks the voice up by the
 * source's Voice number. The backend and master volume are static on AudioSystem, so each scene
 * installs its own and must be disposed to put neutral ones back.
 */
using HatchLab.Engine.Mathematics;
using System.Numerics;
using HatchLab.Engine.Audio;

namespace HatchLab.Engine.Tests.Audio;

/// <summary>A world with a silent output, a listener at the origin looking along +Z, and a helper to place sources.</summary>
internal sealed class AudioScene : IDisposable
{
    /// <summary>
    /// Created in a field initialiser, so the world exists before the constructor body adds the
    /// listener to it.
    /// </summary>
    public readonly World World = World.Create();
    public readonly SilentAudioBackend Backend = new();
    public readonly AudioListener Listener;

    /// <summary>
    /// Installs the backend before any source can play, and sets the master volume so that a scene
    /// does not depend on an earlier test.
    /// </summary>
    public AudioScene()
    {
        AudioSystem.Backend = Backend;
        AudioSystem.MasterVolume = 1f;
        Listener = new GameObject("Camera").AddComponent<AudioListener>();
    }

    /// <summary>
    /// The length is handed over directly, so no sample data is needed for timing tests.
    /// </summary>
    public static AudioClip Clip(float seconds, string name = "clip") => new(name, seconds, 22050, 1);

    /// <summary>
    /// A blend of 1 makes distance and direction count in full; tests about timing or plain volume
    /// pass 0 to keep the position out of the result.
    /// </summary>
    public AudioSource Source(Vector3 position, float spatialBlend = 1f)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.spatialBlend = spatialBlend;
        return s;
    }

    /// <summary>
    /// Fails with a clear message when the voice has already ended, instead of letting a test
    /// compare default parameters.
    /// </summary>
    public VoiceParameters Parameters(int voice)
    {
        Assert.True(Backend.TryGetVoice(voice, out var v), "voice should exist");
        return v.Parameters;
    }

    /// <summary>
    /// The small margin keeps rounding in the summed time from adding a step: 0.2 s at 0.02 s must
    /// give ten steps even if the sum stops just short of 0.2.
    /// </summary>
    public void Run(float seconds, float step = 0.02f)
    {
        for (float t = 0; t < seconds - 1e-5f; t += step) World.Step(step);
    }

    /// <summary>
    /// Restores the static state only; the scene's world stays until another one is created.
    /// </summary>
    public void Dispose()
    {
        AudioSystem.MasterVolume = 1f;
        AudioSystem.Backend = new SilentAudioBackend();
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Rows give the distance and the expected share of the volume for a range of 0 to 20. The
    /// custom curve is read at distance divided by maximum, so 15 becomes 0.75, midway between the
    /// keys 0.2 and 0, hence 0.1.
    /// </summary>
    public static TheoryData<string, AudioRolloffMode, float, float> Fades => new()
    {
        { "linear at the source", AudioRolloffMode.Linear, 0f, 1f },
        { "linear half way", AudioRolloffMode.Linear, 10f, 0.5f },
        { "linear beyond the range", AudioRolloffMode.Linear, 30f, 0f },
        { "custom at the source", AudioRolloffMode.Custom, 0f, 1f },
        { "custom half way", AudioRolloffMode.Custom, 10f, 0.2f },
        { "custom between keys", AudioRolloffMode.Custom, 15f, 0.1f },
        { "custom beyond the range", AudioRolloffMode.Custom, 40f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_3D_voice_fades_with_distance_by_its_rolloff(string label, AudioRolloffMode mode, float distance, float fade)
    {
        using var scene = new AudioScene();
        AudioSystem.MasterVolume = 0.5f;
        var s = scene.Source(new Vector3(0, 0, 1));
        s.volume = 0.8f;
        s.minDistance = 0f;
        s.maxDistance = 20f;
        s.rolloffMode = mode;
        s.customRolloff = new Curve(new(0f, 1f), new(0.5f, 0.2f), new(1f, 0f));
        s.clip = AudioScene.Clip(10f);
        s.loop = true;
        s.Play();

        // Moved after Play: the next frame reads the new place.
        s.Transform.Position = new Vector3(0, 0, distance);
        scene.World.Step(0.02f);

        float gain = scene.Parameters(s.Voice).Volume;
        // Master volume, source volume and fade multiply: linear at half range gives 0.5 × 0.8 ×
        // 0.5 = 0.2.
        Assert.True(Math.Abs(gain - 0.5f * 0.8f * fade) < 1e-4f, $"{label}: gain {gain}");
    }

    /// <summary>
    /// A null curve selects the built-in custom fade. The logarithmic fade is minimum over
    /// distance, so 1/2 at distance 2, and it stops falling at the maximum distance: 100 gives the
    /// same 1/25 as 25 would.
    /// </summary>
    [Fact]
    public void The_default_custom_curve_is_silent_past_the_maximum_distance_and_logarithmic_holds_its_floor()
    {
        Assert.Equal(0f, SpatialAudio.Attenuation(AudioRolloffMode.Custom, 26f, 1f, 25f, null));
        Assert.Equal(1f, SpatialAudio.Attenuation(AudioRolloffMode.Custom, 0f, 1f, 25f, null));
        Assert.Equal(0.5f, SpatialAudio.Attenuation(AudioRolloffMode.Logarithmic, 2f, 1f, 25f, null), 5);
        Assert.Equal(1f / 25f, SpatialAudio.Attenuation(AudioRolloffMode.Logarithmic, 100f, 1f, 25f, null), 5);
    }

    /// <summary>
    /// Turning the listener turns its right side too. At a yaw of 180 its right is -X, so a source
    /// at +X is heard on the left; at 90 it faces +X with its right at -Z, so a source at +Z is
    /// also on the left.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, -5f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(180f, 5f, 0f, -1f)]
    [InlineData(90f, 0f, 5f, -1f)]
    public void Pan_follows_the_listeners_right(float listenerYaw, float x, float z, float pan)
    {
        using var scene = new AudioScene();
        scene.Listener.Transform.EulerAngles = new Vector3(0, listenerYaw, 0);
        var s = scene.Source(new Vector3(x, 0, z));
        s.clip = AudioScene.Clip(5f);
        s.Play();
        scene.World.Step(0.02f);
        Assert.Equal(pan, scene.Parameters(s.Voice).Pan, 3);
    }

    [Fact]
    public void A_2D_source_ignores_distance_and_a_positioned_one_follows_its_parent()
    {
        using var scene = new AudioScene();
        var flat = scene.Source(new Vector3(100, 0, 0), spatialBlend: 0f);
        flat.volume = 0.3f;
        flat.clip = AudioScene.Clip(5f);
        flat.Play();

        // The way a sound is attached to an emitter: a child at local zero, fully 3D.
        var carrier = new GameObject("Pump");
        var placed = scene.Source(Vector3.Zero);
        placed.Transform.SetParent(carrier.Transform, false);
        placed.Transform.LocalPosition = Vector3.Zero;
        placed.minDistance = 0f;
        placed.maxDistance = 25f;
        placed.rolloffMode = AudioRolloffMode.Linear;
        placed.clip = AudioScene.Clip(5f);
        placed.Play();
        // The carrier moves after Play, so the child's voice must pick up the world position on
        // the next step: 12.5 of a range of 25 halves the volume, and -X lies fully to the left.
        carrier.Transform.Position = new Vector3(-12.5f, 0, 0);
        scene.World.Step(0.02f);

        // At 100 units along X a 3D voice would be panned to the right; with a blend of 0 the
        // volume stays at 0.3 and the pan at 0.
        Assert.Equal(new VoiceParameters(0.3f, 0f, 1f), scene.Parameters(flat.Voice));
        var p = scene.Parameters(placed.Voice);
        Assert.Equal(0.5f, p.Volume, 4);
        Assert.Equal(-1f, p.Pan, 4);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_and_ends_on_its_own()
    {
        using var scene = new AudioScene();
        var s = scene.Source(Vector3.Zero, spatialBlend: 0f);
        s.volume = 0.5f;
        s.clip = AudioScene.Clip(1f, "hum");
        s.loop = true;
        s.Play();
        // Remembered to show that one-shots get voices of their own and do not replace the main
        // one.
        int main = s.Voice;

        s.PlayOneShot(AudioScene.Clip(0.1f, "click"), 0.5f);
        s.PlayOneShot(AudioScene.Clip(0.1f, "click"), 0.5f);

        // The looping hum plus two clicks; playing the same sound twice opens two voices.
        Assert.Equal(3, scene.Backend.ActiveCount);
        Assert.Equal(main, s.Voice);
        Assert.True(scene.Backend.IsPlaying(main));
        // The source's volume and the one-shot's scale multiply: 0.5 × 0.5 = 0.25.
        Assert.Contains(scene.Backend.ActiveVoices(), v => v.Clip!.Name == "click" && Math.Abs(v.Parameters.Volume - 0.25f) < 1e-5f);

        scene.Run(0.2f);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(1, scene.Backend.ActiveCount);
        Assert.True(s.IsPlaying);

        // Ends even a looping clip at once, with no step before the check.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, scene.Backend.ActiveCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var scene = new AudioScene();
        var s = scene.Source(Vector3.Zero, spatialBlend: 0f);
        s.clip = AudioScene.Clip(1f);
        s.Play();
        scene.Run(0.2f);
        float before = s.Time;

        s.Pause();
        scene.Run(0.5f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Compared without tolerance, because a held voice must not advance at all.
        Assert.Equal(before, s.Time);
        Assert.True(scene.Backend.TryGetVoice(s.Voice, out var held) && held.Paused);

        // A click on the paused source is heard; the held clip stays held.
        s.PlayOneShot(AudioScene.Clip(0.1f, "click"));
        // IsPlaying also counts one-shots, so it is true here while the main clip is still paused.
        Assert.True(s.IsPlaying);
        scene.Run(0.2f);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPaused);
        Assert.Equal(before, s.Time);

        s.UnPause();
        Assert.True(s.IsPlaying);
        scene.Run(0.2f);
        Assert.Equal(before + 0.2f, s.Time, 3);
    }

    /// <summary>
    /// At pitch 2 a 0.5 s clip lasts 0.25 s, so it still sounds after 0.2 s and is over after 0.3
    /// s. The looping clip has run 0.7 s by the end and must stand at 0.2.
    /// </summary>
    [Fact]
    public void A_voice_that_does_not_loop_ends_after_its_length_scaled_by_pitch_and_a_looping_one_wraps()
    {
        using var scene = new AudioScene();
        var once = scene.Source(Vector3.Zero, spatialBlend: 0f);
        once.clip = AudioScene.Clip(0.5f);
        once.pitch = 2f;
        once.Play();
        var looping = scene.Source(Vector3.Zero, spatialBlend: 0f);
        looping.clip = AudioScene.Clip(0.5f);
        looping.loop = true;
        looping.Play();

        scene.Run(0.2f);
        Assert.True(once.IsPlaying);
        scene.Run(0.1f);
        Assert.False(once.IsPlaying);
        // A source without a main voice reports 0, so the number of an ended voice is not kept.
        Assert.Equal(0, once.Voice);
        Assert.Equal(0f, once.Time);

        scene.Run(0.4f);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.2f, looping.Time, 2);
    }

    [Fact]
    public void The_application_pause_holds_every_voice_and_keeps_a_sources_own_pause()
    {
        using var scene = new AudioScene();
        var playing = scene.Source(Vector3.Zero, spatialBlend: 0f);
        playing.clip = AudioScene.Clip(1f);
        playing.Play();
        var paused = scene.Source(Vector3.Zero, spatialBlend: 0f);
        paused.clip = AudioScene.Clip(1f);
        paused.Play();
        paused.Pause();

        // Resuming must restart only what this pause held; the source that paused itself stays
        // paused.
        scene.World.SetPaused(true);
        Assert.False(playing.IsPlaying);
        scene.World.SetPaused(false);

        Assert.True(playing.IsPlaying);
        Assert.False(paused.IsPlaying);
        Assert.True(paused.IsPaused);
    }

    [Fact]
    public void Destroying_the_object_silences_its_voices_and_time_scale_zero_does_not()
    {
        using var scene = new AudioScene();
        var s = scene.Source(Vector3.Zero, spatialBlend: 0f);
        s.clip = AudioScene.Clip(0.3f);
        s.Play();
        s.PlayOneShot(AudioScene.Clip(1f));

        // Sound runs on real time: a frozen game (an advertisement up) still hears the clip end.
        scene.World.Clock.TimeScale = 0f;
        scene.Run(0.4f);
        Assert.Equal(0, s.Voice);
        // The 0.3 s main clip has ended, but the 1 s one-shot is still running and keeps the
        // source playing.
        Assert.True(s.IsPlaying);

        EngineObject.Destroy(s.GameObject);
        // Destroy is followed by one step before the voices are counted.
        scene.World.Step(0.02f);
        Assert.Equal(0, scene.Backend.ActiveCount);
    }

    [Fact]
    public void A_world_torn_down_leaves_no_voice_sounding_on_the_shared_output()
    {
        using var scene = new AudioScene();
        var s = scene.Source(Vector3.Zero);
        s.clip = AudioScene.Clip(1f);
        s.loop = true;
        s.Play();
        s.PlayOneShot(AudioScene.Clip(1f));

        // Replaces the current world while the scene's backend stays installed, so any voice left
        // behind would still be counted there.
        World.Create();

        Assert.Equal(0, scene.Backend.ActiveCount);
    }

    [Fact]
    public void Play_on_awake_starts_a_template_copy_and_mute_keeps_it_silent()
    {
        using var scene = new AudioScene();
        var template = GameObject.CreateTemplate("Buzzer");
        var s = template.AddComponent<AudioSource>();
        s.clip = AudioScene.Clip(2f);
        s.mute = true;

        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;

        // No step is needed: the copy plays as soon as it is instantiated, while the template's
        // own source stays quiet.
        Assert.True(copy.IsPlaying);
        // Muting sets the voice's volume to 0 but does not stop it, so the clip keeps running.
        Assert.Equal(0f, scene.Parameters(copy.Voice).Volume);
        Assert.False(s.IsPlaying);
    }
}
