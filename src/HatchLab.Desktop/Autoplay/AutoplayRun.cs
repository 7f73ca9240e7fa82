using HatchLab.Core;
using HatchLab.Desktop.Input;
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
    /// <summary>Save keys of the machines whose unlock the report lists: every machine's.</summary>
    private static readonly string[] MachineKeys = MachineSaveEntry.All.Select(e => e.Key).ToArray();

    private readonly AutoplayBot? _bot;
    private readonly string? _reportPath;
    private readonly ErrorLineCounter _errors = new();
    private int _frames;
    private readonly List<Incubator> _incubators = new(8);
    private double? _playSecond, _firstHatchSecond;
    private int? _cardsBefore;
    private double _adSeconds;
    /// <summary>The game second at which each full-screen card came up.</summary>
    private readonly List<double> _adStarts = new(64);
    private bool _cardUp;
    private readonly LevelLog _levels = new(MachineKeys);
    private readonly MemoryWatch _memory = new();
    private readonly BotDevice _device;
    private readonly FightViewMeter _fightView = new();
    private readonly FightFrameMeter _fightFrames = new();

    public AutoplayRun(bool autoplay, string? reportPath, BotDevice device = BotDevice.Pointer)
    {
        _bot = autoplay ? new AutoplayBot(device) : null;
        _device = device;
        _reportPath = reportPath;
        Log.AddSink(_errors);
    }

    /// <summary>Null when the run neither plays by itself nor reports.</summary>
    public static AutoplayRun? For(bool autoplay, string? reportPath, BotDevice device = BotDevice.Pointer) =>
        autoplay || reportPath is not null ? new AutoplayRun(autoplay, reportPath, device) : null;

    /// <summary>Before the host reads the frame's input: the keys the bot holds join the device's (gamepad or keyboard play).</summary>
    public InputFrame Hold(InputFrame device) => _bot is null ? device : _bot.Hold(device);

    /// <summary>After the host's own input of the frame, before the world steps.</summary>
    public void Frame(InputSystem input, float deltaTime)
    {
        _frames++;
        _memory.Frame(_frames);
        _bot?.Drive(input, deltaTime);
        WatchHatching();
        WatchCards(deltaTime);
        if (World.HasCurrent) _levels.Watch(World.Current.Clock.GameTime);
        _fightView.Watch();
    }

    /// <summary>The frame time spent under a full-screen card, whichever screen showed it, and when each card came up.</summary>
    private void WatchCards(float deltaTime)
    {
        var services = QvBehaviour.QVMANAGER;
        if (!services.IsPresent()) return;
        _cardsBefore ??= CardsShown();
        bool up = services.adsManager is { } ads && ads.IsPresent() && ads.IsInterstitialOrRewardedVisible();
        if (up) _adSeconds += deltaTime;
        if (up && !_cardUp && World.HasCurrent) _adStarts.Add(World.Current.Clock.GameTime);
        _cardUp = up;
    }

    /// <summary>Every full-screen card the services have shown on this save: interstitials and rewarded ones.</summary>
    private static int? CardsShown() =>
        QvBehaviour.QVMANAGER?.dataManager is { } data && data.IsPresent() ? data.GetInterstitialsNb() + data.GetRewardedsNb() : null;
    /// <summary>Just before the world steps the frame <see cref="Frame"/> began.</summary>
    public void BeforeStep() => _fightFrames.Begin(_levels.Fighting, World.HasCurrent ? World.Current.Clock.GameTime : 0);

    /// <summary>Just after the world has stepped.</summary>
    public void AfterStep() => _fightFrames.End();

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
            AdsShown = CardsShown() is { } shown && _cardsBefore is { } before ? shown - before : 0,
            AdSeconds = _adSeconds,
            FightOnScreenShare = _fightView.Share,
            AdStarts = _adStarts,
            RobotsBuilt = LevelLog.RobotsBuilt(),
            TitansAssembled = LevelLog.TitansAssembled(),
            Errors = _errors.Count,
            Memory = _memory.Final(_frames),
            Device = _bot is null ? "" : _device.ToString().ToLowerInvariant(),
            PointerPresses = World.HasCurrent ? World.Current.GetSystem<InputSystem>()?.PointerPresses ?? 0 : 0,
            FightFramesAllocating = _fightFrames.FramesAllocating,
            WorstFightFrameMs = Math.Round(_fightFrames.WorstMs, 3),
        };
    }

    /// <summary>Writes the summary when one was asked for; false (and logged) when the file cannot be written.</summary>
    public bool Finish()
    {
        if (QvBehaviour.GAME?.currentMapManager?.laboratory is { } lab && lab.IsPresent())
            Log.Info($"Laboratory queue at the end of the run: {lab.creatures.Count} of {lab.stackList.Count} slots taken, {lab.trashCreatures.Count} aside.");
        if (_fightFrames.Frames > 0)
            Log.Info($"Fight frames after the first minute: {_fightFrames.Frames}, {_fightFrames.FramesAllocating} allocating {_fightFrames.BytesAllocated} bytes, the worst {_fightFrames.WorstMs:0.###} ms.");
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
