using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Players;

/// <summary>
/// Remembers across launches that the player has moved the worker once, so the stick's how-to-move hint is a
/// first-time hint and not a greeting on every start.
/// </summary>
public class MoveHintMemory : QvBehaviour
{
    [NonSerialized] private Joystick? _joystick;

    protected override void Start()
    {
        _joystick = GetComponent<Joystick>();
        if (_joystick is null || !dataManager.IsPresent())
        {
            Enabled = false;
            return;
        }
        if (dataManager.IsMoveHintSeen())
        {
            _joystick.showHint = false;
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!_joystick!.HasBeenUsed) return;
        dataManager!.SetMoveHintSeen();
        Enabled = false;
    }
}
