using System.Numerics;

namespace HatchLab.Engine.UI;

/// <summary>
/// Pointer and keyboard input for the screen canvases. Positions are window pixels, origin top-left. A press lands on
/// the topmost raycast-target graphic under the pointer (highest canvas sorting order first, then later in the
/// hierarchy; inactive objects, disabled graphics and canvas groups that do not block raycasts are passed over) and
/// goes to the first enabled control on it or above it. Such a press is captured by the UI even when no control takes
/// it, so the joystick never sees it. A click fires when the press is released over the control it began on.
/// World canvases (price signs, life bars) take no pointer input.
/// </summary>
public sealed class UIInputSystem : IWorldSystem
{
    private readonly List<Func<bool>> _backHandlers = new(4);
    private readonly List<Func<bool>> _menuHandlers = new(2);
    private UISystem? _layout;
    private UIFocus? _focus;
    private Selectable? _hovered;
    private Selectable? _pressed;


    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }
    /// <summary>The press now held began over the UI.</summary>
    public bool PressCaptured { get; private set; }
    public Selectable? Hovered => _hovered.IsPresent() ? _hovered : null;
    public Selectable? Pressed => _pressed.IsPresent() ? _pressed : null;

    private UISystem Layout => _layout ??= World.Current.GetOrAddSystem<UISystem>();

    /// <summary>The keyboard and gamepad focus; the pointer's presses and moves hide it.</summary>
    public UIFocus Focus => _focus ??= World.Current.GetOrAddSystem<UIFocus>();

    /// <summary>Starts a press; true when the UI captured it.</summary>
    public bool PointerDown(Vector2 position)
    {
        Layout.Refresh();
        Focus.UseDevice(InputDevice.Pointer);
        PointerPosition = position;
        IsPointerDown = true;
        var hit = Hit(position);
        PressCaptured = hit is not null;
        var control = hit is null ? null : ControlOf(hit);
        SetHovered(control);
        SetPressed(control is { IsInteractable: true } ? control : null);
        _pressed?.PointerDown(position);
        return PressCaptured;
    }

    /// <summary>Moves the pointer, pressed or not: hover states follow, and a held control (a slider) is dragged.</summary>
    public void PointerMove(Vector2 position)
    {
        Layout.Refresh();
        Focus.UseDevice(InputDevice.Pointer);
        PointerPosition = position;
        var hit = Hit(position);
        SetHovered(hit is null ? null : ControlOf(hit));
        if (IsPointerDown && Pressed is { } held) held.PointerDrag(position);
    }

    /// <summary>Ends a press, clicking the control it began on when released over it; true when the press was captured by the UI.</summary>
    public bool PointerUp(Vector2 position)
    {
        Layout.Refresh();
        PointerPosition = position;
        var hit = Hit(position);
        var control = hit is null ? null : ControlOf(hit);
        var pressed = Pressed;
        bool captured = PressCaptured;
        IsPointerDown = false;
        PressCaptured = false;
        SetPressed(null);
        SetHovered(control);
        if (pressed is not null && ReferenceEquals(pressed, control) && pressed.IsInteractable) pressed.PointerClick();
        return captured;
    }

    /// <summary>The pointer left the window: nothing is hovered any more, and a held press stops without a click.</summary>
    public void PointerExit()
    {
        SetHovered(null);
        if (!IsPointerDown) return;
        IsPointerDown = false;
        PressCaptured = false;
        SetPressed(null);
    }

    /// <summary>Whether a press at <paramref name="position"/> would be captured by the UI.</summary>
    public bool IsOverUI(Vector2 position)
    {
        Layout.Refresh();
        return Hit(position) is not null;
    }

    /// <summary>The object of the topmost raycast-target graphic at <paramref name="position"/>.</summary>
    public GameObject? Raycast(Vector2 position)
    {
        Layout.Refresh();
        return Hit(position);
    }

    private GameObject? Hit(Vector2 position)
    {
        var canvases = Layout.ScreenCanvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var nodes = canvases[c].Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (!n.BlocksRaycasts || n.Graphic is not { raycastTarget: true } g || !g.IsActiveAndEnabled) continue;
                if (!n.Rect.Contains(position)) continue;
                if (g is Image { shape: ImageShape.Circle } && !InEllipse(n.Rect, position)) continue;
                return n.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Enter: presses the focused control while the focus shows, else clicks the topmost primary button that is on
    /// screen and not covered. True when something was pressed.
    /// </summary>
    public bool Submit(bool useFocus = true)
    {
        Layout.Refresh();
        if (useFocus && Focus.Press()) return true;
        return ClickTopmost(primary: true);
    }

    /// <summary>The control a click at <paramref name="position"/> would reach, if any.</summary>
    internal Selectable? ControlAt(Vector2 position) => Hit(position) is { } hit ? ControlOf(hit) : null;

    /// <summary>The gamepad's Start: the menu handlers, most recently added first, until one returns true.</summary>
    public bool Menu()
    {
        for (int i = _menuHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= _menuHandlers.Count) continue;
            if (_menuHandlers[i]()) return true;
        }
        return false;
    }

    public void AddMenuHandler(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _menuHandlers.Add(handler);
    }

    public void RemoveMenuHandler(Func<bool> handler) => _menuHandlers.Remove(handler);

    /// <summary>
    /// Escape: the back handlers, most recently added first, until one returns true; failing that, clicks the topmost
    /// uncovered back button. True when something acted.
    /// </summary>
    public bool Back()
    {
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= _backHandlers.Count) continue;
            if (_backHandlers[i]()) return true;
        }
        return ClickTopmost(primary: false);
    }

    public void AddBackHandler(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _backHandlers.Add(handler);
    }

    public void RemoveBackHandler(Func<bool> handler) => _backHandlers.Remove(handler);

    void IWorldSystem.Shutdown()
    {
        _backHandlers.Clear();
        _menuHandlers.Clear();
        _focus = null;
        _layout = null;
        _hovered = null;
        _pressed = null;
    }

    private bool ClickTopmost(bool primary)
    {
        Layout.Refresh();
        var canvases = Layout.ScreenCanvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var nodes = canvases[c].Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (n.Rect.IsEmpty || n.Alpha <= 0) continue;
                if (n.GameObject.GetComponent<Button>() is not { } button || !button.IsActiveAndEnabled) continue;
                if (primary ? !button.primary : !button.back) continue;
                if (!button.IsInteractable) continue;
                // A button hidden behind a popup is not the one the player sees: it must be what a click at its centre reaches.
                var hit = Hit(n.Rect.Center);
                if (hit is null || !ReferenceEquals(ControlOf(hit), button)) continue;
                return button.Click();
            }
        }
        return false;
    }

    private static Selectable? ControlOf(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.ComponentCount;
            for (int i = 0; i < comps; i++)
                if (go.GetComponentAt(i) is Selectable s && !s.IsDestroyed && s.IsActiveAndEnabled) return s;
            if (go.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpace }) break;
        }
        return null;
    }

    private static bool InEllipse(PixelRect r, Vector2 p)
    {
        var c = r.Center;
        float dx = (p.X - c.X) / (r.Width * 0.5f), dy = (p.Y - c.Y) / (r.Height * 0.5f);
        return dx * dx + dy * dy <= 1.0001f;
    }

    private void SetHovered(Selectable? control)
    {
        var old = Hovered;
        if (ReferenceEquals(old, control)) return;
        if (old is not null)
        {
            old.IsHovered = false;
            old.RefreshState();
        }
        _hovered = control;
        if (control is not null)
        {
            control.IsHovered = true;
            control.RefreshState();
        }
    }

    private void SetPressed(Selectable? control)
    {
        var old = Pressed;
        if (old is not null && !ReferenceEquals(old, control))
        {
            old.IsPressed = false;
            old.RefreshState();
        }
        _pressed = control;
        if (control is not null)
        {
            control.IsPressed = true;
            control.RefreshState();
        }
    }
}
