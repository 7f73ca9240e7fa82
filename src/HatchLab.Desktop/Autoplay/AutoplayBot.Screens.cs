using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using HatchLab.Players;
using HatchLab.UI;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// The bot's screen work: it taps the HUD's buttons with the pointer as a thumb would (the fight button, the free
/// cash), presses Next or Retry on the result screens, and walks the tutorial's active step before anything else.
/// </summary>
internal sealed partial class AutoplayBot
{
    /// <summary>A panel counts as open once it has zoomed in far enough to be tapped where it will stay.</summary>
    private const float OpenScale = 0.98f;

    private bool _freeCashTaken;
    private float _fightTappedAt = float.NegativeInfinity;
    private const float FightTapSeconds = 3f;
    private int _framesOnResult;

    private bool _lostLast;

    /// <summary>True when this frame's input went to a screen: a tap in progress or a result screen's main button.</summary>
    private bool DriveScreens(InputSystem input, Game game)
    {
        if (_hands.FinishTap(input)) return true;
        if (WatchAdvertisement(input)) return true;
        if (game.state is Game.States.Win or Game.States.Lose)
        {
            NoteResult(game);
            _hands.Stick(input, Vector2.Zero);
            if (_framesOnResult++ % PressEveryFrames == PressEveryFrames - 1) _hands.Submit(input);
            return true;
        }
        _framesOnResult = 0;
        if (game.state != Game.States.Playing) return false;
        var hud = game.menuGame;
        // Crossing the floor button on another errand opens the panel too: the bot fights only when it came to.
        bool tutorial = !TutorialOver();
        // One tap a launch, as a thumb does: the panel still reads open for a few frames while it zooms out.
        float now = (float)World.Current.Clock.GameTime;
        if (IsOpen(hud.uIFightButton) && (_fightWanted || tutorial) && now - _fightTappedAt > FightTapSeconds && Tap(input, hud.bFight))
        {
            _fightTappedAt = now;
            return true;
        }
        // The queue grows when the bot wants it to (see the laboratory's errands), not whenever its spot is crossed.
        if (IsOpen(hud.uIUpgradePrepareFightZone) && WantsBiggerQueue() && hud.HaveEnoughtMoney(MenuGame.CAPACITY_PRICE) && Tap(input, hud.bFightZoneCapacity)) return true;
        if (IsOpen(hud.uIComputeur) && FreeCashOffered(hud) && Tap(input, hud.bFreeCash100))
        {
            _freeCashTaken = true;
            return true;
        }
        return false;
    }

    /// <summary>A full-screen advertisement is up: the bot waits for its close button and taps it, as a player would.</summary>
    private bool WatchAdvertisement(InputSystem input)
    {
        var ads = QvBehaviour.QVMANAGER?.adsManager;
        bool up = ads is not null && ads.IsInterstitialOrRewardedVisible();
        if (!up) return false;
        _hands.Stick(input, Vector2.Zero);
        var network = ads!.network;
        if (network is null) return true;
        foreach (var close in new[] { network.interstitialClose, network.rewardedClose })
            if (close.IsPresent() && close.GameObject.ActiveInHierarchy && Tap(input, close)) return true;
        return true;
    }

    /// <summary>Where the tutorial wants the worker now: its active step, unless a hose is in hand.</summary>
    private Vector3? TutorialStep(Character worker)
    {
        if (worker.pumpTool.IsPresent() || TutorialOver()) return null;
        return _tour!.IsActiveAndEnabled && _tour.CurrentStep is { isEnable: true } step ? step.Transform.Position : null;
    }

    /// <summary>
    /// The tutorial is over once its hint boards have gone from the laboratory. The tour is found once; when it has
    /// removed itself it stays gone.
    /// </summary>
    private bool TutorialOver()
    {
        if (!_tourSearched)
        {
            _tourSearched = true;
            var tours = new List<TutoTools>(1);
            World.Current.GetComponentsInScene(tours, includeInactive: true);
            _tour = tours.Count > 0 ? tours[0] : null;
        }
        return !_tour.IsPresent();
    }

    private bool _tourSearched;
    private TutoTools? _tour;

    /// <summary>The computer, while its free cash has not been taken in this run; the bot goes there when it would wait.</summary>
    private Vector3? FreeCashComputer(Game game)
    {
        if (_freeCashTaken) return null;
        var computer = game.currentMapManager?.computeur;
        if (!computer.IsPresent() || !computer.GameObject.ActiveInHierarchy) return null;
        return computer.GetComponent<BoxCollider>() is { isTrigger: true } zone ? computer.Transform.TransformPoint(zone.center) : computer.Transform.Position;
    }

    /// <summary>The computer's label offers the cash instead of counting down the wait ("19:05").</summary>
    private static bool FreeCashOffered(MenuGame hud)
    {
        if (!hud.textTimeLeft.IsPresent() || hud.textTimeLeft.text is not { Length: > 0 } label) return false;
        foreach (char c in label)
            if (!char.IsDigit(c) && c != ':') return true;
        return false;
    }

    private static bool IsOpen(GameObject? panel) =>
        panel.IsPresent() && panel.ActiveInHierarchy && panel.Transform.LocalScale.X >= OpenScale;

    /// <summary>Works <paramref name="button"/> with the bot's device: true when it was tapped or pressed this frame.</summary>
    private bool Tap(InputSystem input, Button? button) => _hands.Tap(input, button);

    /// <summary>
    /// Where the fight wants the worker: nowhere while one runs (the bot watches), the ready floor button once the
    /// queue is full, or once it holds a creature, nothing grows for it and the laboratory has nothing more to do.
    /// </summary>
    private (bool Watching, Vector3? Button) FightTarget(Game game, bool idle, int growing)
    {
        var map = game.currentMapManager;
        if (map?.fightManager is { } fight && fight.IsPresent() && (fight.IsFighting || fight.enemies.Count > 0)) return (true, null);
        if (map?.laboratory is not { } lab || !lab.IsPresent() || lab.worldButton is not { isActive: true } button) return (false, null);
        int queued = lab.creatures.Count;
        bool full = lab.stackList.Count > 0 && queued >= lab.stackList.Count;
        // Creatures still growing join the queue first; once robots can be built the queue is filled; after a defeat
        // the bot comes back with a full queue.
        bool enough = full || (queued > 0 && idle && growing == 0 && !_assembly.RobotsReady && !_lostLast);
        return enough ? (false, button.Transform.Position) : (false, null);
    }

    /// <summary>The queue upgrade's spot while the queue can still grow and the worker can pay for it with some to spare.</summary>
    private static Vector3? CapacityUpgrade(Game game, int money)
    {
        var upgrade = game.currentMapManager?.upgradePrepareFightZone;
        if (!upgrade.IsPresent() || !upgrade.GameObject.ActiveInHierarchy || money < 2 * MenuGame.CAPACITY_PRICE) return null;
        return upgrade.GetComponent<BoxCollider>() is { isTrigger: true } zone ? upgrade.Transform.TransformPoint(zone.center) : upgrade.Transform.Position;
    }

    /// <summary>Remembers how the last level ended.</summary>
    private void NoteResult(Game game)
    {
        if (game.state == Game.States.Win) _lostLast = false;
        else if (game.state == Game.States.Lose) _lostLast = true;
    }
}
