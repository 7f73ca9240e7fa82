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

    private Button? _tapping;
    private Vector2 _tapAt;
    private bool _freeCashTaken;
    private int _framesOnResult;

    /// <summary>Fights the bot launched, so its watcher can tell a fight from the laboratory.</summary>
    public int FightsLaunched { get; private set; }

    /// <summary>True when this frame's input went to a screen: a tap in progress or a result screen's main button.</summary>
    private bool DriveScreens(InputSystem input, Game game)
    {
        if (_tapping is not null)
        {
            input.PointerUp(_tapAt);
            _tapping = null;
            return true;
        }
        if (game.state is Game.States.Win or Game.States.Lose)
        {
            input.SetAxisInput(AxisSource.Gamepad, Vector2.Zero);
            if (_framesOnResult++ % PressEveryFrames == PressEveryFrames - 1) input.Submit();
            return true;
        }
        _framesOnResult = 0;
        if (game.state != Game.States.Playing) return false;
        var hud = game.menuGame;
        if (IsOpen(hud.uIFightButton) && Tap(input, hud.bFight))
        {
            FightsLaunched++;
            return true;
        }
        if (IsOpen(hud.uIComputeur) && hud.canGetFreeCash && Tap(input, hud.bFreeCash100))
        {
            _freeCashTaken = true;
            return true;
        }
        return false;
    }

    /// <summary>Where the tutorial wants the worker now: its active step, unless a hose is in hand.</summary>
    private static Vector3? TutorialStep(Character worker)
    {
        if (worker.pumpTool.IsPresent()) return null;
        foreach (var root in World.Current.Roots)
        {
            var tour = root.GetComponentInChildren<TutoTools>();
            if (tour is null || tour.CurrentStep is not { isEnable: true } step) continue;
            return step.Transform.Position;
        }
        return null;
    }

    /// <summary>The computer, while its free cash has not been taken in this run; the bot goes there when it would wait.</summary>
    private Vector3? FreeCashComputer(Game game)
    {
        if (_freeCashTaken) return null;
        var computer = game.currentMapManager?.computeur;
        if (!computer.IsPresent() || !computer.GameObject.ActiveInHierarchy) return null;
        return computer.GetComponent<BoxCollider>() is { isTrigger: true } zone ? computer.Transform.TransformPoint(zone.center) : computer.Transform.Position;
    }

    private static bool IsOpen(GameObject? panel) =>
        panel.IsPresent() && panel.ActiveInHierarchy && panel.Transform.LocalScale.X >= OpenScale;

    /// <summary>Puts the pointer down on <paramref name="button"/>; it is lifted on the next frame, which clicks it.</summary>
    private bool Tap(InputSystem input, Button? button)
    {
        if (!button.IsPresent() || button.GetComponent<UIRect>() is not { } rect || rect.SolvedRect.IsEmpty) return false;
        input.SetAxisInput(AxisSource.Gamepad, Vector2.Zero);
        _tapAt = rect.SolvedRect.Center;
        input.PointerDown(_tapAt);
        _tapping = button;
        return true;
    }
}
