using System.Numerics;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Input;

/// <summary>
/// The host's way in for pointer, keyboard and gamepad input. A press goes to the UI first; only a press the UI does
/// not capture reaches the joystick, and the rest of that press (moves, release) follows it there. Positions are
/// window pixels, origin top-left.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private enum Owner { None, UI, Joystick }

    private readonly List<Joystick> _joysticks = new(2);
    private readonly Vector2[] _axes = new Vector2[Enum.GetValues<AxisSource>().Length];
    private UIInputSystem? _ui;
    private Owner _owner;
    private Joystick? _pressedJoystick;


    public UIInputSystem UI => _ui ??= World.Current.GetOrAddSystem<UIInputSystem>();

    /// <summary>The stick that takes presses: the most recently enabled one.</summary>
    public Joystick? Joystick => _joysticks.Count > 0 ? _joysticks[^1] : null;

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }
    /// <summary>The press now held went to the UI.</summary>
    public bool IsPressOnUI => _owner == Owner.UI;

    /// <summary>Pointer presses received since the world began.</summary>
    public int PointerPresses { get; private set; }

    public void PointerDown(Vector2 position)
    {
        PointerPresses++;
        if (IsPointerDown) PointerUp(PointerPosition);
        PointerPosition = position;
        IsPointerDown = true;
        if (UI.PointerDown(position))
        {
            _owner = Owner.UI;
            return;
        }
        _pressedJoystick = Joystick;
        _owner = _pressedJoystick is null ? Owner.None : Owner.Joystick;
        _pressedJoystick?.PointerDown(position);
    }

    public void PointerMove(Vector2 position)
    {
        PointerPosition = position;
        if (_owner == Owner.Joystick)
        {
            if (_pressedJoystick.IsPresent()) _pressedJoystick.PointerMove(position);
            return;
        }
        UI.PointerMove(position);
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        IsPointerDown = false;
        var owner = _owner;
        _owner = Owner.None;
        UI.PointerUp(position);
        if (owner == Owner.Joystick && _pressedJoystick.IsPresent()) _pressedJoystick.PointerUp();
        _pressedJoystick = null;
    }

    /// <summary>The pointer left the window: a press held on the UI ends without a click, one on the stick releases it.</summary>
    public void PointerExit()
    {
        UI.PointerExit();
        if (_owner == Owner.Joystick && _pressedJoystick.IsPresent()) _pressedJoystick.PointerUp();
        _owner = Owner.None;
        _pressedJoystick = null;
        IsPointerDown = false;
    }

    /// <summary>The latest keyboard or gamepad stick; every joystick gets it, and one enabled later starts from it.</summary>
    public void SetAxisInput(AxisSource source, Vector2 value)
    {
        _axes[(int)source] = value;
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].SetAxisInput(source, value);
    }

    public bool Submit(bool useFocus = true) => UI.Submit(useFocus);
    public bool Back() => UI.Back();
    public bool Menu() => UI.Menu();

    internal void Register(Joystick joystick)
    {
        if (_joysticks.Contains(joystick)) return;
        _joysticks.Add(joystick);
        for (int i = 0; i < _axes.Length; i++)
            if ((AxisSource)i != AxisSource.Pointer) joystick.SetAxisInput((AxisSource)i, _axes[i]);
    }

    internal void Unregister(Joystick joystick)
    {
        _joysticks.Remove(joystick);
        if (ReferenceEquals(_pressedJoystick, joystick))
        {
            _pressedJoystick = null;
            if (_owner == Owner.Joystick) _owner = Owner.None;
        }
    }

    void IWorldSystem.Shutdown()
    {
        _joysticks.Clear();
        _pressedJoystick = null;
        _owner = Owner.None;
    }
}
