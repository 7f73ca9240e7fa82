using System.Numerics;

namespace HatchLab.Engine.Input;

/// <summary>
/// The floating on-screen stick. A press that the UI does not capture puts the base under the pointer; dragging
/// moves the handle up to <see cref="handleRange"/> away and gives a direction of length at most 1 (up is +y);
/// releasing hides the stick and zeroes it. The keyboard and gamepad sticks feed the same model through
/// <see cref="SetAxisInput"/>: the longest of the sources wins, and it is the one place where sources are combined.
/// Positions are window pixels, origin top-left.
/// </summary>
public sealed class Joystick : Behaviour
{
    private static readonly int SourceCount = Enum.GetValues<AxisSource>().Length;

    /// <summary>How far the handle travels from the base centre, in pixels of a window whose short side is <see cref="referenceShortSide"/>.</summary>
    public float handleRange = 120;
    public float referenceShortSide = 1080;
    /// <summary>
    /// A keyboard or gamepad push shorter than this does not hold the stick (a resting gamepad drifts a little);
    /// the pointer holds it while pressed. The winning direction is passed on as it is, so its heading survives.
    /// </summary>
    public float deadZone;
    /// <summary>When dragged beyond the range, the base trails the pointer instead of the handle stopping at the rim.</summary>
    public bool followPointer;
    /// <summary>Shows the "drag to move" hint until the stick is first used.</summary>
    public bool showHint = true;
    /// <summary>Where the hint is drawn, as a fraction of the window from its top-left corner.</summary>
    public Vector2 hintAnchor = new(0.5f, 0.75f);

    private readonly Vector2[] _axes = new Vector2[SourceCount];
    private bool _interactable = true;

    /// <summary>
    /// Whether the stick takes input now. While it does not, presses pass it by and the other sources do not push
    /// it: it reports no direction and is not held. Their latest values are kept for when it takes input again.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) ReleasePointer();
            Combine();
        }
    }

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>Held by the pointer, or pushed by another source beyond the dead zone.</summary>
    public bool IsPressed { get; private set; }
    public bool IsPointerHeld { get; private set; }
    /// <summary>The on-screen stick is drawn while the pointer holds it.</summary>
    public bool IsVisible => IsPointerHeld;
    public Vector2 BasePosition { get; private set; }
    public Vector2 HandlePosition { get; private set; }

    /// <summary>The handle range in window pixels, scaled with the window's short side.</summary>
    public float RangePixels
    {
        get
        {
            float reference = referenceShortSide > 0 ? referenceShortSide : 1080;
            return MathF.Max(1, handleRange * Math.Min(Screen.Width, Screen.Height) / reference);
        }
    }

    /// <summary>The stick has been held or pushed at least once.</summary>
    public bool HasBeenUsed { get; private set; }
    /// <summary>The hint shows until the first use, and only while the stick takes input.</summary>
    public bool IsHintVisible => showHint && _interactable && !HasBeenUsed;
    public Vector2 HintPosition => new(hintAnchor.X * Screen.Width, hintAnchor.Y * Screen.Height);

    public void PointerDown(Vector2 position)
    {
        if (!_interactable) return;
        IsPointerHeld = true;
        HasBeenUsed = true;
        BasePosition = position;
        HandlePosition = position;
        _axes[(int)AxisSource.Pointer] = Vector2.Zero;
        Combine();
    }

    public void PointerMove(Vector2 position)
    {
        if (!IsPointerHeld) return;
        float range = RangePixels;
        var offset = position - BasePosition;
        float length = offset.Length();
        if (length > range)
        {
            var dir = offset / length;
            if (followPointer) BasePosition += dir * (length - range);
            offset = dir * range;
        }
        HandlePosition = BasePosition + offset;
        // Screen y grows downward; the stick's up is +y.
        _axes[(int)AxisSource.Pointer] = Limit(new Vector2(offset.X / range, -offset.Y / range));
        Combine();
    }

    public void PointerUp()
    {
        ReleasePointer();
        Combine();
    }

    private void ReleasePointer()
    {
        IsPointerHeld = false;
        _axes[(int)AxisSource.Pointer] = Vector2.Zero;
        HandlePosition = BasePosition;
    }

    /// <summary>Sets the latest value of a stick; longer than 1 is cut to 1, so keyboard diagonals are not faster.</summary>
    public void SetAxisInput(AxisSource source, Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) value = Vector2.Zero;
        _axes[(int)source] = Limit(value);
        Combine();
    }

    /// <summary>Lets go of everything: pointer and other sources.</summary>
    public void Release()
    {
        IsPointerHeld = false;
        Array.Clear(_axes);
        HandlePosition = BasePosition;
        Combine();
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<InputSystem>().Register(this);

    protected override void OnDisable()
    {
        Release();
        World.Current.GetSystem<InputSystem>()?.Unregister(this);
    }

    private void Combine()
    {
        var best = Vector2.Zero;
        float bestLength = -1;
        bool pushed = false;
        if (_interactable)
        {
            for (int i = 0; i < _axes.Length; i++)
            {
                var v = _axes[i];
                float l = v.Length();
                bool holds = (AxisSource)i == AxisSource.Pointer ? IsPointerHeld : l > 0 && l >= deadZone;
                if (!holds || l <= bestLength) continue;
                best = v;
                bestLength = l;
                pushed |= (AxisSource)i != AxisSource.Pointer;
            }
        }
        Direction = best;
        IsPressed = IsPointerHeld || bestLength > 0;
        if (pushed) HasBeenUsed = true;
    }

    private static Vector2 Limit(Vector2 v)
    {
        float l = v.Length();
        return l > 1 ? v / l : v;
    }
}
