using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Input;
using HatchLab.Engine.Storage;
using HatchLab.Lab;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// A run with the bot at the controls and/or a summary to write: drives the bot each frame, counts the error lines
/// logged, and at the end reads the world and the save into the report.
/// </summary>
internal sealed class AutoplayRun : IDisposable
{
    /// <summary>Save keys of the machines whose unlock the report lists.</summary>
    private static readonly string[] MachineKeys =
    [
        DataManager.PUMP_FORCE, DataManager.PUMP_SPEED, DataManager.PUMP_LIFE,
        DataManager.ELECTRIC_PUMP_FORCE, DataManager.ELECTRIC_PUMP_SPEED, DataManager.ELECTRIC_PUMP_LIFE,
        DataManager.TESLA_PUMP_FORCE, DataManager.TESLA_PUMP_SPEED, DataManager.TESLA_PUMP_LIFE,
        DataManager.PUMP_DINO, DataManager.PUMP_MONSTER,
        DataManager.INCUBATOR_V1, DataManager.INCUBATOR_V2, DataManager.INCUBATOR_ROBOT,
        DataManager.LABORATORY_ROBOTS, DataManager.LABORATORY_TITANS,
    ];

    private readonly AutoplayBot? _bot;
    private readonly string? _reportPath;
    private readonly ErrorLineCounter _errors = new();
    private int _frames;
    private readonly List<Incubator> _incubators = new(8);
    private double? _playSecond, _firstHatchSecond;
    private readonly LevelLog _levels = new(MachineKeys);

    public AutoplayRun(bool autoplay, string? reportPath)
    {
        _bot = autoplay ? new AutoplayBot() : null;
        _reportPath = reportPath;
        Log.AddSink(_errors);
    }

    /// <summary>Null when the run neither plays by itself nor reports.</summary>
    public static AutoplayRun? For(bool autoplay, string? reportPath) =>
        autoplay || reportPath is not null ? new AutoplayRun(autoplay, reportPath) : null;

    /// <summary>After the host's own input of the frame, before the world steps.</summary>
    public void Frame(InputSystem input, float deltaTime)
    {
        _frames++;
        _bot?.Drive(input, deltaTime);
        WatchHatching();
        if (World.HasCurrent) _levels.Watch(World.Current.Clock.GameTime);
    }

    /// <summary>The game seconds of Play and of the first hatch, read from the world as the frames pass.</summary>
    private void WatchHatching()
    {
        if (_firstHatchSecond is not null || !World.HasCurrent) return;
        double now = World.Current.Clock.GameTime;
        if (_playSecond is null)
        {
            if (QvBehaviour.GAME is { state: Game.States.Playing }) _playSecond = now;
            return;
        }
        if (CreaturesHatched() > 0) _firstHatchSecond = now - _playSecond.Value;
    }

    private int CreaturesHatched()
    {
        if (_incubators.Count == 0 && World.HasCurrent)
            World.Current.GetComponentsInScene(_incubators, includeInactive: true);
        int hatched = 0;
        foreach (var incubator in _incubators)
            if (incubator.IsPresent()) hatched += incubator.hatchedCount;
        return hatched;
    }

    public AutoplayReport Report()
    {
        var data = QvBehaviour.DATAMANAGER;
        var worker = QvBehaviour.PLAYER?.character;
        var unlocked = new List<string>();
        if (data.IsPresent())
            foreach (var key in MachineKeys)
                if (Prefs.GetInt(data.GetKey(key), 0) == 1) unlocked.Add(data.GetKey(key));
        return new AutoplayReport
        {
            Level = data.IsPresent() ? data.GetLevel() : 0,
            Money = data.IsPresent() ? data.GetMoney() : 0,
            Unlocked = unlocked,
            CoinsPickedUp = worker?.moneyPickedUp ?? 0,
            CoinsPaid = worker?.moneyPaid ?? 0,
            GameSeconds = World.HasCurrent ? World.Current.Clock.GameTime : 0,
            Frames = _frames,
            CreaturesHatched = CreaturesHatched(),
            FirstHatchSecond = _firstHatchSecond,
            FightsWon = _levels.Won,
            FightsLost = _levels.Lost,
            Levels = _levels.Results,
            Arrivals = _levels.Arrivals,
            AdsShown = _bot?.AdsSeen ?? 0,
            AdStarts = _bot?.AdStarts ?? [],
            RobotsBuilt = LevelLog.RobotsBuilt(),
            TitansAssembled = LevelLog.TitansAssembled(),
            Errors = _errors.Count,
        };
    }

    /// <summary>Writes the summary when one was asked for; false (and logged) when the file cannot be written.</summary>
    public bool Finish()
    {
        if (QvBehaviour.GAME?.currentMapManager?.laboratory is { } lab && lab.IsPresent())
            Log.Info($"Laboratory queue at the end of the run: {lab.creatures.Count} of {lab.stackList.Count} slots taken, {lab.trashCreatures.Count} aside.");
        if (_reportPath is null) return true;
        try
        {
            AutoplayReportWriter.Write(_reportPath, Report());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The run's report could not be written to {_reportPath}: {e.Message}");
            return false;
        }
    }

    public void Dispose() => Log.RemoveSink(_errors);
}
