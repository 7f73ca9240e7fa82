using HatchLab.Engine;
using HatchLab.Engine.Content;

namespace HatchLab.Core;

/// <summary>
/// Picks the track: the laboratory theme from the first Play on, the fight theme while a fight is on. It only
/// chooses; the sound service plays, follows the player's music switch and holds the track under advertisements.
/// A switch turned on with no track started yet starts the chosen one.
/// </summary>
public class GameMusic : QvBehaviour
{
    public const string LAB_THEME = "LabTheme";
    public const string FIGHT_THEME = "FightTheme";

    public string labTheme = LAB_THEME;
    public string fightTheme = FIGHT_THEME;
    /// <summary>Under the effects: the mix keeps coins, hits and buttons in front.</summary>
    [Min(0)] public float volume = 0.45f;

    [NonSerialized] private bool _started;
    [NonSerialized] private string? _playing;

    public string? Playing => _playing;

    protected override void Start()
    {
        if (game.IsPresent()) game.onStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (game.IsPresent()) game.onStateChanged -= OnStateChanged;
        base.OnDestroy();
    }

    private void OnStateChanged(Game.States state)
    {
        if (state == Game.States.Playing) _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        var sound = qvManager.IsPresent() ? qvManager!.soundManager : null;
        if (!sound.IsPresent() || !sound!.CanMusic()) return;
        bool fighting = game.IsPresent() && game!.currentMapManager?.fightManager is { IsFighting: true };
        string wanted = fighting ? fightTheme : labTheme;
        if (wanted == _playing) return;
        // Remembered even when the clip is missing, so the service logs that once, not every frame.
        _playing = wanted;
        sound.PlayMusic(wanted, volume);
    }
}
