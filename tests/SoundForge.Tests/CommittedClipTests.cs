/*
 * Checks the committed WAV files against the preset book: that the clips the game plays exist,
 * that their format and peak are right, and that they still match what their presets render.
 * Content supplies the book and decodes the files, and ClipRenderer gives the fresh samples to
 * compare with. Editing a preset without rendering again therefore fails here, and the messages
 * name the tool to run.
 */
using SoundForge.Synthesis;

namespace SoundForge.Tests;

public class CommittedClipTests
{
    /// <summary>Every effect name the game plays.</summary>
    public static TheoryData<string> GameEffects =>
    [
        "SelectButton", "SelectFail", "SelectButtonWinLose", "LaunchFight", "Win", "Lose",
        "Footstep1", "Footstep2", "Cash2", "TakeMoney", "GiveMoney", "GetPump",
        "SpawnLaboratoryItem", "UnlockLaboratoryPart", "PlugPump", "UnplugPump", "ElectricityZapLoop",
        "WaterBubble", "SpawnCreature", "Poof", "RobotBuild1", "RobotBuild2", "SpawnRobot", "RockBuild",
        "Kick1", "Kick2", "Laser", "PowerMeteorComing", "PowerMeteorExplosion", "PowerLife", "PowerTimeStop",
    ];

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void Every_effect_the_game_plays_has_a_preset_and_a_committed_clip(string name)
    {
        // Fails on a duplicate name as well as on a missing one.
        Assert.Single(Content.Book.Effects, p => p.Name == name);
        Assert.True(File.Exists(Content.WavPath(name, ClipKind.Effect)), $"{name}.wav is missing from Effects");
    }

    [Fact]
    public void The_lab_theme_is_a_loop_of_twenty_to_forty_seconds()
    {
        var preset = Assert.Single(Content.Book.Musics, p => p.Name == "LabTheme");
        Assert.True(preset.Loop);
        // The clips are mono, so samples divided by the rate are seconds. The cast keeps the
        // fraction that integer division would drop.
        double seconds = Content.Wav("LabTheme", ClipKind.Music).Samples.Length / (double)Content.Book.SampleRate;
        Assert.InRange(seconds, 20, 40);
    }

    [Fact]
    public void Every_committed_clip_is_16_bit_mono_pcm_at_its_target_peak()
    {
        foreach (var (preset, kind) in Content.AllPresets)
        {
            var wav = Content.Wav(preset.Name, kind);
            Assert.True(wav.Format == 1, $"{preset.Name}: format {wav.Format} is not PCM");
            Assert.True(wav.Channels == 1 && wav.BitsPerSample == 16, $"{preset.Name}: {wav.Channels} ch, {wav.BitsPerSample} bit");
            Assert.Equal(Content.Book.SampleRate, wav.SampleRate);
            // One channel of 16 bits makes 2 bytes a frame, and the byte rate follows from it:
            // 44100 Hz would give 88200.
            Assert.Equal(2, wav.BlockAlign);
            Assert.Equal(2 * wav.SampleRate, wav.ByteRate);
            Assert.NotEmpty(wav.Samples);
            // The target is the preset's own peak or the book's default for its kind, and the file
            // may miss it by less than 0.1 dB.
            double target = Content.TargetPeakDb(preset, kind);
            Assert.True(Math.Abs(wav.PeakDb - target) < 0.1, $"{preset.Name}: peak {wav.PeakDb:F2} dB, target {target} dB");
        }
    }

    [Fact]
    public void Committed_clips_match_a_fresh_render_of_their_presets()
    {
        // Within a step or two of rounding, so a different maths library cannot fail it but an
        // edited preset without a re-render does.
        const int tolerance = 2;
        foreach (var clip in ClipRenderer.RenderAll(Content.Book))
        {
            var committed = Content.Wav(clip.Name, clip.Kind).Samples;
            // Lengths are compared first, because the loop below indexes both arrays with one
            // counter.
            Assert.True(committed.Length == clip.Samples.Length,
                $"{clip.Name}: committed {committed.Length} samples, preset renders {clip.Samples.Length}; run tools/SoundForge");
            int worst = 0;
            // The subtraction is done in int, so even the extremes, 32767 and -32768, give 65535
            // without overflow.
            for (int i = 0; i < committed.Length; i++) worst = Math.Max(worst, Math.Abs(committed[i] - clip.Samples[i]));
            Assert.True(worst <= tolerance, $"{clip.Name}: differs from its preset by {worst} steps; run tools/SoundForge");
        }
    }

    [Fact]
    public void One_shots_start_and_end_at_silence()
    {
        // Loops are left out: their end runs on into their start, so they need not touch silence.
        foreach (var (preset, kind) in Content.AllPresets.Where(p => !p.Preset.Loop))
        {
            var samples = Content.Wav(preset.Name, kind).Samples;
            // Widened to int first, because Math.Abs on a short throws for -32768.
            Assert.True(Math.Abs((int)samples[0]) <= 1 && Math.Abs((int)samples[^1]) <= 1,
                $"{preset.Name}: starts at {samples[0]} and ends at {samples[^1]}, which clicks");
        }
    }
}
