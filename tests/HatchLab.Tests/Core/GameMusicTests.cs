/*
 * Plays the shipped game through its buttons and watches the one audio source that carries the
 * music. Each test clicks or sends a command, steps the game so the change can take effect, and
 * then reads the source's clip and state. The switch is worked through the settings panel, as a
 * player would.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Services.Bootstrap;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

/// <summary>The shipped game's music: the lab theme from Play on, the fight theme in fights, the player's switch obeyed.</summary>
public sealed class GameMusicTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 11);

    public void Dispose() => _game.Dispose();

    private static QvManager Services => QvBehaviour.QVMANAGER!;

    /// <summary>
    /// Null until the source has been created. A second source of that name makes SingleOrDefault
    /// throw, so doubled music fails too.
    /// </summary>
    private static AudioSource? Music() =>
        Services.soundManager!.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true)
            .SingleOrDefault(s => s.GameObject.Name == HatchLab.Services.Sound.SoundManager.MUSIC_SOURCE_NAME);

    private void ToggleMusic()
    {
        var panel = Services.settingManager!;
        panel.Show();
        _game.Step(1);
        Assert.True(panel.bSoundMusic!.Click());
        _game.Step(1);
    }

    [Fact]
    public void The_lab_theme_starts_with_Play_quiet_and_looping_gives_way_to_the_fight_theme_and_follows_the_switch()
    {
        _game.Step(30);
        Assert.Null(Music());

        Assert.True(QvBehaviour.GAME!.menuHome.bPlay.Click());
        _game.Step(2);
        var music = Music()!;
        Assert.NotNull(music);
        Assert.Equal((GameMusic.LAB_THEME, true, true), (music.clip!.Name, music.loop, music.IsPlaying));
        Assert.InRange(music.volume, 0.2f, 0.6f);

        ToggleMusic();
        Assert.True(music.IsPaused);
        ToggleMusic();
        Assert.False(music.IsPaused);
        Assert.True(music.IsPlaying);

        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        // One counter bounds both waits: 600 steps for the fight to begin, then a total of 60 * 90
        // = 5400 for it to end. A fight that hangs therefore runs into the next check instead of
        // looping forever.
        int frames = 0;
        while (!QvBehaviour.GAME.currentMapManager.fightManager!.IsFighting && frames++ < 600) _game.Step(1);
        _game.Step(1);
        Assert.Equal(GameMusic.FIGHT_THEME, music.clip!.Name);
        while (QvBehaviour.GAME.state == Game.States.Playing && frames++ < 60 * 90) _game.Step(1);
        Assert.Equal(GameMusic.LAB_THEME, music.clip!.Name);
    }

    [Fact]
    public void Music_switched_off_before_the_first_Play_stays_silent_until_the_switch_is_turned_on()
    {
        ToggleMusic();
        Assert.False(Services.dataManager!.GetSoundMusic());
        Assert.True(QvBehaviour.GAME!.menuHome.bPlay.Click());
        _game.Step(30);
        // Silent here means that no source was made at all, not that one is paused.
        Assert.Null(Music());

        ToggleMusic();
        _game.Step(1);
        Assert.Equal(GameMusic.LAB_THEME, Music()!.clip!.Name);
        Assert.True(Music()!.IsPlaying);
    }
}
