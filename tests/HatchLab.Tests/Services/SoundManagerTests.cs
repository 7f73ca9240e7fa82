/*
 * Checks the sound service by what reaches the audio output and which sources exist afterwards.
 * Rig boots the services over a silent backend whose PlayCount counts the plays, and Wait moves
 * the clock on in frames. An effect is registered under its name joined with the caller's key, and
 * that joined name governs the repeat delay, the lookup and pausing. Sources sit under the sound
 * manager or under the emitter they were placed on, and sources taken back from an emitter are
 * kept idle for reuse. Music has one source of its own.
 */
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Sound;

namespace HatchLab.Tests.Services;

public class SoundManagerTests
{
    /// <summary>The services booted over the shipped content, with sound on and a fresh silent audio output to count voices on.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ServicesHarness h;
        public readonly SilentAudioBackend audio = new();
        public readonly QvManager qv;

        /// <summary>
        /// The backend is replaced before Boot, so PlayCount covers the whole life of the services.
        /// The offers are set before Boot too, while the player's stored choice has to wait for the
        /// data manager that Boot creates.
        /// </summary>
        public Rig(bool soundEffect = true, bool storedEffect = true, string? contentRoot = null)
        {
            h = new ServicesHarness(contentRoot: contentRoot);
            AudioSystem.Backend = audio;
            h.Config.SoundEffect = soundEffect;
            h.Config.SoundMusic = true;
            qv = h.Boot();
            qv.dataManager!.SetSoundEffect(storedEffect);
        }

        public SoundManager sound => qv.soundManager!;

        /// <summary>
        /// Looks below the sound manager only, inactive sources included. A source that was moved
        /// to an emitter is not counted, and the name holds no key, so two keys of one effect count
        /// as two.
        /// </summary>
        public int EffectSources(string song) =>
            sound.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Count(s => s.GameObject.Name == SoundManager.EFFECT_SOURCE_PREFIX + song);

        public void Wait(float seconds)
        {
            // Whole frames of 0.02 s, with 0.001 taken off so that float rounding adds no extra
            // one: 0.02 gives one frame and 0.04 gives two.
            for (float t = 0; t < seconds - 0.001f; t += 0.02f) h.World.Step(0.02f);
        }

        public void Dispose()
        {
            // The backend is process-wide, so a new one takes its place and later tests do not add
            // to this rig's count.
            AudioSystem.Backend = new SilentAudioBackend();
            h.Dispose();
        }
    }

    /// <summary>
    /// Effects are requested by plain strings, and a name without a clip shows up at run time as no
    /// more than a logged error. Listing the names here catches a missing clip earlier.
    /// </summary>
    private static readonly string[] GameSounds =
    [
        "SelectButton", "SelectFail", "SelectButtonWinLose", "LaunchFight", "Win", "Lose", "Footstep1", "Footstep2",
        "Cash2", "TakeMoney", "GiveMoney", "GetPump", "SpawnLaboratoryItem", "UnlockLaboratoryPart", "PlugPump",
        "UnplugPump", "ElectricityZapLoop", "WaterBubble", "SpawnCreature", "Poof", "RobotBuild1", "RobotBuild2",
        "SpawnRobot", "RockBuild", "Kick1", "Kick2", "Laser", "PowerMeteorComing", "PowerMeteorExplosion", "PowerLife",
        "PowerTimeStop",
    ];

    [Fact]
    public void Every_sound_the_game_plays_is_a_loaded_clip()
    {
        using var rig = new Rig();
        var effects = rig.sound.resources!.effects;
        // Comparing the missing names with an empty list, instead of asserting on a flag, makes a
        // failure print which ones are missing.
        Assert.Equal([], GameSounds.Where(name => !effects.ContainsKey(name)).ToArray());
        Assert.True(rig.sound.resources.musics.ContainsKey("LabTheme"));
    }

    /// <summary>
    /// The delta is 0.03 s: after one frame (0.02) the second request is dropped, after two (0.04)
    /// it plays. Either way the key keeps its one source.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 2)]
    public void A_key_does_not_play_again_within_its_delta(float gap, int plays)
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("SelectButton", 1f, "", 0.03f);
        rig.Wait(gap);
        rig.sound.PlayEffect("SelectButton", 1f, "", 0.03f);

        Assert.Equal(plays, rig.audio.PlayCount);
        Assert.Equal(1, rig.EffectSources("SelectButton"));
    }

    [Fact]
    public void The_same_effect_under_two_keys_plays_twice_on_two_sources()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("Kick1", 1f, "left", 0.03f);
        // Same effect, same frame, well inside the delta. It still plays, because the delay is
        // kept for effect and key together.
        rig.sound.PlayEffect("Kick1", 1f, "right", 0.03f);

        Assert.Equal(2, rig.audio.PlayCount);
        Assert.Equal(2, rig.EffectSources("Kick1"));
    }

    /// <summary>
    /// The configuration's offer and the player's stored choice must both be on; each row switches
    /// off one of them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_effects_not_offered_or_switched_off_nothing_plays_and_no_source_is_made(bool offered, bool stored)
    {
        using var rig = new Rig(soundEffect: offered, storedEffect: stored);
        rig.sound.PlayEffect("SelectButton", 1f, "", 0.03f);
        // Even an unknown name is not reported here, which shows that the switches are checked
        // before the clip is looked up.
        rig.sound.PlayEffect("Nope", 1f, "", 0.03f);

        Assert.Equal(0, rig.audio.PlayCount);
        Assert.Equal(0, rig.EffectSources("SelectButton"));
        Assert.Equal(0, rig.h.CountLogs(SoundManager.EFFECT_NOT_FOUND));
    }

    [Fact]
    public void An_unknown_effect_logs_one_error_per_request_and_plays_nothing()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("Nope", 1f, "", 0.03f);
        // Falls in the same frame as the first request and is still logged: the repeat delay does
        // not hold back errors about unknown names. The call also covers the looping overload.
        rig.sound.PlayEffect("Nope", 1f, 1f, true, "", 0.03f);

        Assert.Equal(2, rig.h.CountLogs("[SOUNDMANAGER] EFFECT NOT FOUND Nope"));
        Assert.Equal(0, rig.audio.PlayCount);
    }

    [Fact]
    public void An_effect_whose_file_cannot_play_stays_silent_without_a_word()
    {
        using var content = new I18nFixtureContent();
        var effects = Path.Combine(content.Root, "Sounds", "Effects");
        Directory.CreateDirectory(effects);
        // An MPEG stream in a WAVE wrapper: the headers read, the decoder has no such encoding.
        var mpeg = File.ReadAllBytes(Path.Combine(HatchLab.Engine.Content.ContentLibrary.FindDefaultRoot(), "Sounds", "Effects", "Poof.wav"));
        // FormatTagOffset steps over the chunk's four-byte name and four-byte size. The field is a
        // two-byte little-endian number, of which only the low byte is changed here.
        mpeg[FormatTagOffset(mpeg)] = 0x55;
        File.WriteAllBytes(Path.Combine(effects, "Poof.wav"), mpeg);
        // Created after the altered file is written, because the services take their clips from
        // this folder.
        using var rig = new Rig(contentRoot: content.Root);

        rig.sound.PlayEffect("Poof", 1f, "", 0.03f);
        // Lets the 0.03 delta run out, so the second request is silent because of its clip and not
        // because it came too early.
        rig.Wait(0.04f);
        rig.sound.PlayEffect("Poof", 1f, 1f, true, "", 0.03f);

        Assert.Equal(0, rig.audio.PlayCount);
        Assert.Equal(0, rig.h.CountLogs("Poof"));
    }

    /// <summary>Where the encoding's number sits in a WAVE file: the first field of its "fmt " chunk.</summary>
    internal static int FormatTagOffset(byte[] wav) => wav.AsSpan().IndexOf("fmt "u8) + 8;

    [Fact]
    public void Volume_and_pitch_reach_the_source_of_the_key()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("Win", 0.3f, 1.07f, "", 0.03f);

        var source = rig.sound.GetEffectAudioSource("Win")!;
        Assert.Equal(0.3f, source.volume);
        Assert.Equal(1.07f, source.pitch);
        // An effect that does not loop is played as a one-shot on its source, which is why this
        // counter moves.
        Assert.Equal(1, source.OneShotCount);
    }

    [Fact]
    public void A_looping_effect_pauses_and_resumes_on_its_one_voice()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("ElectricityZapLoop", 0.5f, 1f, true, "", 0.03f);
        var source = rig.sound.GetEffectAudioSource("ElectricityZapLoop")!;
        Assert.True(source.loop);
        Assert.True(source.IsPlaying);

        rig.sound.PauseEffect("ElectricityZapLoop");
        Assert.True(source.IsPaused);
        rig.sound.UnPauseEffect("ElectricityZapLoop");
        Assert.False(source.IsPaused);
        // The loop carries on with the same source object, so a caller may hold on to it across a
        // pause.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, rig.h.CountLogs("[SOUNDMANAGER]"));
    }

    [Fact]
    public void Resuming_a_one_shot_effect_logs_and_leaves_it_paused()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("WaterBubble", 1f, "", 0.03f);
        rig.sound.PauseEffect("WaterBubble");

        // Pausing accepts a one-shot, resuming insists on a loop. The single log line belongs to
        // this call, and the source stays as the pause left it.
        rig.sound.UnPauseEffect("WaterBubble");

        Assert.Equal(1, rig.h.CountLogs("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING WaterBubble"));
        Assert.True(rig.sound.GetEffectAudioSource("WaterBubble")!.IsPaused);
    }

    [Fact]
    public void Pausing_or_resuming_an_effect_never_played_logs_an_error()
    {
        using var rig = new Rig();
        rig.sound.PauseEffect("Laser");
        rig.sound.UnPauseEffect("Laser");
        Assert.Null(rig.sound.GetEffectAudioSource("Laser"));

        // One line for the pause and one for the resume. The shorter message checked next is no
        // part of this text, so it does not add to the count.
        Assert.Equal(2, rig.h.CountLogs("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Laser"));
        Assert.True(rig.h.Logs.Contains(LogLevel.Error, "[SOUNDMANAGER] EFFECT NOT FOUND Laser"));
    }

    [Fact]
    public void A_placed_effect_follows_its_emitter_in_3d_and_stays_there_for_its_key()
    {
        using var rig = new Rig();
        var worker = new GameObject("Worker");
        worker.Transform.Position = new System.Numerics.Vector3(4, 0, 2);

        rig.sound.PlayEffect("Lose", 0.3f, 0.95f, worker.Transform, 25f, false, "", 0.03f);

        var source = rig.sound.GetEffectAudioSource("Lose")!;
        Assert.Same(worker.Transform, source.Transform.Parent);
        Assert.Equal(worker.Transform.Position, source.Transform.Position);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(25f, source.maxDistance);
        Assert.Equal(AudioRolloffMode.Custom, source.rolloffMode);

        rig.Wait(0.04f);
        // Names no emitter, yet the key already has a source on the worker. That source is reused
        // where it is and stays fully 3D, instead of moving back to the sound manager.
        rig.sound.PlayEffect("Lose", 0.3f, 1f, "", 0.03f);
        Assert.Same(worker.Transform, source.Transform.Parent);
        Assert.Equal(1f, source.spatialBlend);
    }

    [Fact]
    public void Keys_of_destroyed_emitters_leave_the_service()
    {
        using var rig = new Rig();
        rig.sound.PlayEffect("SelectButton", 1f, "", 0.03f);
        // Every fighter plays its hits under a key of its own, and fighters keep coming.
        for (int i = 0; i < 40; i++)
        {
            var fighter = new GameObject("Fighter" + i);
            rig.sound.PlayEffect("Kick1", 1f, 1f, fighter.Transform, 25f, false, "fighter" + i, 0.03f);
            rig.sound.PlayEffect("Poof", 1f, 1f, fighter.Transform, 25f, false, "fighter" + i, 0.03f);
            // The sources are children of the fighter and go with it, without being released
            // first. The service has to notice that and drop their keys.
            EngineObject.Destroy(fighter);
            rig.Wait(0.02f);
        }
        var survivor = new GameObject("Survivor");
        rig.sound.PlayEffect("Kick1", 1f, 1f, survivor.Transform, 25f, false, "survivor", 0.03f);
        rig.Wait(0.02f);

        // Left are SelectButton and the survivor's Kick1. Without the clean-up there would be 82
        // keys, one for each play.
        Assert.Equal(2, rig.sound.effectKeyCount);
        Assert.Equal(0, rig.EffectSources("Poof"));
        // 1 for the button, 40 fighters with 2 effects each, and 1 for the survivor: 1 + 80 + 1 =
        // 82.
        Assert.Equal(82, rig.audio.PlayCount);
    }

    [Fact]
    public void A_looping_effect_under_a_key_is_paused_by_its_joined_name()
    {
        using var rig = new Rig();
        // An incubator bubbles under its own number and pauses its bubbling by effect name and number together.
        rig.sound.PlayEffect("ElectricityZapLoop", 0.5f, 1f, true, "1", 0.03f);
        rig.sound.PauseEffect("ElectricityZapLoop1");

        var source = rig.sound.GetEffectAudioSource("ElectricityZapLoop1")!;
        Assert.True(source.IsPaused);
        // The plain effect name was never registered, since the joined name is the whole identity.
        Assert.Null(rig.sound.GetEffectAudioSource("ElectricityZapLoop"));
    }

    [Fact]
    public void Sources_taken_back_from_a_fallen_emitter_serve_the_next_one_as_new_sources()
    {
        using var rig = new Rig();
        var fallen = new GameObject("Fallen");
        fallen.Transform.Position = new System.Numerics.Vector3(-4, 0, 2);
        rig.sound.PlayEffect("ElectricityZapLoop", 0.4f, 1.2f, true, "fallen", 0.03f);
        rig.sound.PlayEffect("Kick1", 0.2f, 0.8f, fallen.Transform, 25f, false, "fallen", 0.03f);
        var kick = fallen.GetComponentInChildren<AudioSource>()!;
        var loop = rig.sound.GetEffectAudioSource("ElectricityZapLoopfallen")!;
        // The loop was played without an emitter and so began under the sound manager. Moving it
        // below the fallen object makes it one of the sources that the release has to collect.
        loop.Transform.SetParent(fallen.Transform, false);
        Assert.True(loop.IsPlaying);

        // Must come before Destroy: a source still parented to the emitter would be destroyed
        // along with it.
        rig.sound.ReleaseEmitter(fallen.Transform);
        EngineObject.Destroy(fallen);
        rig.Wait(0.04f);

        // The loop stops with its emitter; the kick, like a fallen fighter's poof, sounds on where the body stood.
        Assert.Equal(0, rig.sound.effectKeyCount);
        // Only the stopped loop is idle so far. The kick is still sounding and must not be handed
        // out until it ends.
        Assert.Equal(1, rig.sound.idleEffectSourceCount);
        Assert.False(loop.IsPlaying);
        Assert.True(kick.IsPresent() && loop.IsPresent());
        Assert.True(kick.IsPlaying);
        Assert.Same(rig.sound.Transform, kick.Transform.Parent);
        // The parent changed but the world position did not, so the rest of the sound comes from
        // the same place.
        Assert.Equal(new System.Numerics.Vector3(-4, 0, 2), kick.Transform.Position);

        // The wait follows the clip's own length plus a margin, after which the kick joins the
        // loop and two sources are idle.
        rig.Wait(rig.sound.resources!.effects["Kick1"].Length + 0.1f);
        Assert.False(kick.IsPlaying);
        Assert.Equal(2, rig.sound.idleEffectSourceCount);

        var next = new GameObject("Next");
        next.Transform.Position = new System.Numerics.Vector3(3, 0, 1);
        rig.sound.PlayEffect("Poof", 1f, "", 0.03f);
        rig.sound.PlayEffect("Laser", 0.1f, 1f, next.Transform, 25f, false, "next", 0.03f);
        // An untouched source supplies the default values to compare with, so the test does not
        // repeat them as numbers.
        var fresh = new GameObject("Fresh").AddComponent<AudioSource>();
        foreach (var reused in new[] { rig.sound.GetEffectAudioSource("Poof")!, rig.sound.GetEffectAudioSource("Lasernext")! })
        {
            // Which of the two serves which effect is left open; what matters is that no third
            // source was made.
            Assert.True(ReferenceEquals(reused, kick) || ReferenceEquals(reused, loop));
            Assert.True(reused.GameObject.ActiveInHierarchy);
            Assert.Null(reused.clip);
            Assert.False(reused.loop);
            Assert.False(reused.playOnAwake);
            Assert.Equal(fresh.minDistance, reused.minDistance);
            // The counter starts again on reuse: the kick's source had already played once and
            // would otherwise show 2.
            Assert.Equal(1, reused.OneShotCount);
        }
        var poof = rig.sound.GetEffectAudioSource("Poof")!;
        Assert.Equal(SoundManager.EFFECT_SOURCE_PREFIX + "Poof", poof.GameObject.Name);
        Assert.Same(rig.sound.Transform, poof.Transform.Parent);
        // Poof was played plainly, so each of these has to be back at its default. The laser sets
        // its own volume and placement and is left out of this comparison.
        Assert.Equal((fresh.spatialBlend, fresh.maxDistance, fresh.rolloffMode, fresh.volume, fresh.pitch), (poof.spatialBlend, poof.maxDistance, poof.rolloffMode, poof.volume, poof.pitch));
        var laser = rig.sound.GetEffectAudioSource("Lasernext")!;
        Assert.Equal(next.Transform.Position, laser.Transform.Position);
        Assert.Equal(0, rig.sound.idleEffectSourceCount);
    }

    [Fact]
    public void Sources_made_ahead_let_a_crowd_of_emitters_play_without_making_any()
    {
        using var rig = new Rig();
        // Three emitters with two effects each need 3 x 2 = 6 sources.
        rig.sound.PrewarmEffectSources(6);
        var before = rig.sound.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Length;
        var emitters = Enumerable.Range(0, 3).Select(i => new GameObject("Fighter" + i)).ToArray();
        for (int i = 0; i < emitters.Length; i++)
        {
            rig.sound.PlayEffect("Kick1", 1f, 1f, emitters[i].Transform, 25f, false, "f" + i, 0.03f);
            rig.sound.PlayEffect("Kick2", 1f, 1f, emitters[i].Transform, 25f, false, "f" + i, 0.03f);
        }

        // Sources move from the sound manager to the emitters, so both places are added up before
        // the earlier total is taken off. Only a source that was really created makes the
        // difference exceed zero.
        int made = rig.sound.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Length
            + emitters.Sum(e => e.GetComponentsInChildren<AudioSource>(includeInactive: true).Length) - before;
        Assert.Equal(0, made);
        Assert.Equal(0, rig.sound.idleEffectSourceCount);
        Assert.Equal(6, rig.audio.PlayCount);
    }

    [Fact]
    public void A_key_whose_emitter_was_destroyed_plays_on_a_new_source()
    {
        using var rig = new Rig();
        var enemy = new GameObject("Enemy");
        rig.sound.PlayEffect("Poof", 1f, 1f, enemy.Transform, 25f, false, "", 0.03f);
        // Here the emitter goes without ReleaseEmitter, so the source is lost with it and the key
        // Poof is left without one.
        EngineObject.Destroy(enemy);
        rig.Wait(0.04f);

        // The wait before this was longer than the delta, so the request is not dropped as a
        // repeat, and naming no emitter puts the new source under the sound manager.
        rig.sound.PlayEffect("Poof", 1f, "", 0.03f);

        Assert.Equal(2, rig.audio.PlayCount);
        var source = rig.sound.GetEffectAudioSource("Poof")!;
        Assert.Same(rig.sound.Transform, source.Transform.Parent);
    }

    [Fact]
    public void Music_plays_looping_on_its_own_source_and_follows_the_stored_choice()
    {
        using var rig = new Rig();
        rig.sound.PlayMusic("LabTheme", 0.4f);
        var music = rig.sound.GameObject.GetComponentsInChildren<AudioSource>().Single(s => s.GameObject.Name == SoundManager.MUSIC_SOURCE_NAME);
        Assert.True(music.loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.volume);

        rig.qv.dataManager!.SetSoundMusic(false);
        // Changing the stored choice does nothing to a running track by itself; this call compares
        // the two and pauses or resumes.
        rig.sound.CheckStartStopMusic();
        Assert.True(music.IsPaused);
        // A resume asked for by other code must not override the player's choice, so the track
        // stays paused.
        rig.sound.UnPauseMusic();
        Assert.True(music.IsPaused);

        rig.qv.dataManager.SetSoundMusic(true);
        rig.sound.CheckStartStopMusic();
        Assert.True(music.IsPlaying);

        rig.sound.StopMusic();
        // Stopping lets go of the clip, whereas a pause keeps it so that the track can go on.
        Assert.Null(music.clip);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Music_switched_off_makes_no_player_and_an_unknown_track_logs()
    {
        using var rig = new Rig();
        rig.qv.dataManager!.SetSoundMusic(false);
        rig.sound.PlayMusic("LabTheme", 1f);
        // The stored choice is checked before the source is made, so nothing is left behind for a
        // player who wants no music.
        Assert.DoesNotContain(rig.sound.GameObject.GetComponentsInChildren<AudioSource>(), s => s.GameObject.Name == SoundManager.MUSIC_SOURCE_NAME);

        rig.qv.dataManager.SetSoundMusic(true);
        // With music on, the request gets as far as the lookup, which logs once and plays nothing.
        rig.sound.PlayMusic("Nope", 1f);
        Assert.Equal(1, rig.h.CountLogs("[SOUNDMANAGER] MUSIC NOT FOUND Nope"));
        Assert.Equal(0, rig.audio.PlayCount);
    }
}
