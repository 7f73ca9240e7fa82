using System.Numerics;

namespace HatchLab.Engine.UI;

/// <summary>The kind of device the player used last: it decides whether the focus shows and which glyphs the hints use.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The keyboard and gamepad focus of the screen canvases. The controls it can reach are the ones a click at their
/// centre would reach: interactable, laid out, visible, and not covered by a panel above them, so a popup keeps the
/// focus to itself. Directions move to the nearest reachable control that way, Tab steps through them in reading
/// order, and pressing works the focused control as a click would. The focus shows only while the last device used
/// was a keyboard or a gamepad; a focused control that stops being reachable hands the focus on, and a primary button
/// that appears (a panel zooming in) takes it.
/// </summary>
public sealed class UIFocus : IWorldSystem
{
    private readonly List<Selectable> _reachable = new(32);
    private readonly List<Selectable> _reachableBefore = new(32);
    private Selectable? _focused;
    private UIInputSystem? _input;
    private int _gatheredPass = -1;

    private UIInputSystem Input => _input ??= World.Current.GetOrAddSystem<UIInputSystem>();
    private UISystem Layout => World.Current.GetOrAddSystem<UISystem>();

    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The focused control, while it can still be reached.</summary>
    public Selectable? Focused => _focused.IsPresent() && _focused!.IsInteractable ? _focused : null;

    /// <summary>The focus is drawn: a control holds it and the player is on the keyboard or a gamepad.</summary>
    public bool IsVisible => LastDevice != InputDevice.Pointer && Focused is not null;

    /// <summary>The controls the focus can reach now, topmost canvas first, each canvas in drawing order.</summary>
    public IReadOnlyList<Selectable> Reachable
    {
        get
        {
            Gather();
            return _reachable;
        }
    }

    /// <summary>Notes the device of the input just read. A key or button after the pointer brings the focus back.</summary>
    public void UseDevice(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        if (device != InputDevice.Pointer && Focused is null) FocusDefault();
    }

    public void Focus(Selectable? control)
    {
        if (ReferenceEquals(_focused, control)) return;
        var old = Focused;
        _focused = control;
        if (old is not null)
        {
            old.IsFocused = false;
            old.RefreshState();
        }
        if (control is not null)
        {
            control.IsFocused = true;
            control.RefreshState();
        }
    }

    /// <summary>
    /// Moves the focus toward <paramref name="direction"/> (x right, y up). A focused slider takes left and right as
    /// a change of its value. With nothing focused the default control takes the focus. True when something changed.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        Gather();
        var from = Focused;
        if (from is null || !_reachable.Contains(from)) return FocusDefault();
        if (from is Slider slider && MathF.Abs(direction.X) > MathF.Abs(direction.Y))
        {
            float step = slider.wholeNumbers ? 1 : (slider.maxValue - slider.minValue) * 0.1f;
            float before = slider.Value;
            slider.Value += direction.X > 0 ? step : -step;
            return slider.Value != before;
        }
        var screen = Vector2.Normalize(new Vector2(direction.X, -direction.Y));
        var origin = from.LastRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var c = _reachable[i];
            if (ReferenceEquals(c, from)) continue;
            var d = c.LastRect.Center - origin;
            float along = Vector2.Dot(d, screen);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * screen.Y - d.Y * screen.X);
            // Straight ahead beats nearer but far off to the side.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is null) return false;
        Focus(best);
        return true;
    }

    /// <summary>Tab: the next reachable control in reading order (top to bottom, then left to right), wrapping around.</summary>
    public bool Step(bool backwards)
    {
        Gather();
        if (_reachable.Count == 0) return false;
        var from = Focused;
        if (from is null || !_reachable.Contains(from)) return FocusDefault();
        Selectable? best = null, wrap = null;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var c = _reachable[i];
            if (ReferenceEquals(c, from) || !SameLayer(c, from)) continue;
            int order = ReadingOrder(c, from);
            if (backwards ? order < 0 : order > 0)
            {
                if (best is null || (backwards ? ReadingOrder(c, best) > 0 : ReadingOrder(c, best) < 0)) best = c;
            }
            else if (wrap is null || (backwards ? ReadingOrder(c, wrap) > 0 : ReadingOrder(c, wrap) < 0)) wrap = c;
        }
        var next = best ?? wrap;
        if (next is null) return false;
        Focus(next);
        return true;
    }

    /// <summary>Works the focused control as a click would (a button clicks, a toggle flips); false when none is focused and shown.</summary>
    public bool Press()
    {
        if (!IsVisible) return false;
        Gather();
        var f = Focused;
        if (f is null || !_reachable.Contains(f)) return false;
        f.Press();
        return true;
    }

    void IWorldSystem.LateUpdate(float deltaTime) => Follow();

    void IWorldSystem.Shutdown()
    {
        _reachable.Clear();
        _reachableBefore.Clear();
        _focused = null;
        _input = null;
    }

    /// <summary>
    /// Once a frame, after the layout: a primary button that was not reachable before takes the focus (a panel just
    /// opened), and a focused control that can no longer be reached gives it to the default one.
    /// </summary>
    public void Follow()
    {
        _reachableBefore.Clear();
        _reachableBefore.AddRange(_reachable);
        Gather();
        for (int i = 0; i < _reachable.Count; i++)
        {
            if (_reachable[i] is Button { primary: true } b && !_reachableBefore.Contains(b))
            {
                Focus(b);
                return;
            }
        }
        var f = Focused;
        if (f is null ? _focused is not null || LastDevice != InputDevice.Pointer : !_reachable.Contains(f)) FocusDefault();
    }

    /// <summary>
    /// The topmost layer's primary button, else its back button (a card that only closes), else its first control in
    /// reading order.
    /// </summary>
    private bool FocusDefault()
    {
        Gather();
        Selectable? first = null, back = null, primary = null;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var c = _reachable[i];
            if (first is not null && !SameLayer(c, first)) break;
            if (c is Button { primary: true }) primary ??= c;
            if (c is Button { back: true }) back ??= c;
            if (first is null || ReadingOrder(c, first) < 0) first = c;
        }
        var pick = primary ?? back ?? first;
        Focus(pick);
        return pick is not null;
    }

    private void Gather()
    {
        var layout = Layout;
        if (_gatheredPass == layout.Pass) return;
        _gatheredPass = layout.Pass;
        _reachable.Clear();
        var canvases = layout.ScreenCanvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var nodes = canvases[c].Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                if (n.Rect.IsEmpty || n.Alpha <= 0) continue;
                if (n.GameObject.GetComponent<Selectable>() is not { navigable: true } s || !s.IsInteractable) continue;
                if (!ReferenceEquals(Input.ControlAt(n.Rect.Center), s)) continue;
                _reachable.Add(s);
            }
        }
    }

    /// <summary>Two controls on the same canvas: Tab stays on the topmost layer that has any.</summary>
    private static bool SameLayer(Selectable a, Selectable b) => ReferenceEquals(CanvasOf(a), CanvasOf(b));

    private static Canvas? CanvasOf(Selectable s)
    {
        Canvas? found = null;
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpace } c) found = c;
        return found;
    }

    // Rows are half a control's height apart at least, so a row of buttons of slightly different heights reads left to right.
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = a.LastRect;
        var rb = b.LastRect;
        float row = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > row) return dy < 0 ? -1 : 1;
        return ra.Center.X.CompareTo(rb.Center.X);
    }
}
