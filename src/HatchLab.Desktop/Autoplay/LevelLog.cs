using HatchLab.Core;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.Autoplay;

/// <summary>When a bot run reached a level: the game second, the money it arrived with and the machines it owned.</summary>
internal sealed record LevelArrival(
    [property: System.Text.Json.Serialization.JsonPropertyName("level")] int Level,
    [property: System.Text.Json.Serialization.JsonPropertyName("second")] double Second,
    [property: System.Text.Json.Serialization.JsonPropertyName("money")] int Money,
    [property: System.Text.Json.Serialization.JsonPropertyName("machines")] int Machines);

/// <summary>
/// Watches the game's states through a run: each level reached, each level's end (won or lost) with how long its
/// fight lasted from its first blows.
/// </summary>
internal sealed class LevelLog
{
    private readonly List<LevelResult> _results = new();
    private readonly List<LevelArrival> _arrivals = new();
    private readonly string[] _machineKeys;
    private Game.States _lastState = Game.States.None;
    private bool _wasFighting;
    private double? _fightStart;

    public LevelLog(string[] machineKeys) => _machineKeys = machineKeys;

    public IReadOnlyList<LevelResult> Results => _results;
    public IReadOnlyList<LevelArrival> Arrivals => _arrivals;
    public int Won { get; private set; }
    public int Lost { get; private set; }

    public void Watch(double now)
    {
        var game = QvBehaviour.GAME;
        var data = QvBehaviour.DATAMANAGER;
        if (game is null || data is null) return;
        bool fighting = game.currentMapManager?.fightManager is { } manager && manager.IsFighting;
        if (fighting && !_wasFighting) _fightStart = now;
        _wasFighting = fighting;
        var state = game.state;
        if (state == _lastState) return;
        var previous = _lastState;
        _lastState = state;
        switch (state)
        {
            case Game.States.Playing:
                int level = data.GetLevel();
                if (_arrivals.Count == 0 || _arrivals[^1].Level != level) _arrivals.Add(new LevelArrival(level, now, data.GetMoney(), Machines(data)));
                break;
            case Game.States.Win or Game.States.Lose when previous == Game.States.Playing:
                bool won = state == Game.States.Win;
                // A win has already moved the saved level on.
                int played = won ? data.GetLevel() - 1 : data.GetLevel();
                double? fight = _fightStart is { } start ? now - start : null;
                _results.Add(new LevelResult(played, won ? "WIN" : "LOSE", now, fight));
                _fightStart = null;
                if (won) Won++; else Lost++;
                break;
        }
    }

    private int Machines(DataManager data)
    {
        int owned = 0;
        foreach (var key in _machineKeys)
            if (Prefs.GetInt(data.GetKey(key), 0) == 1) owned++;
        return owned;
    }
}
