using System.Globalization;
using HatchLab.Engine.Input;
using HatchLab.Engine.Storage;
using HatchLab.Engine.UI;
using Raylib_cs;

namespace HatchLab.Desktop.Input;

/// <summary>
/// The player's keys: one rebindable key for each move and action of the keyboard (WASD, Enter and Escape by default;
/// the arrows, the keypad's Enter and Space always work too) and one button for each gamepad action (A, B, Start).
/// A change is stored at once with the other settings, under "BINDINGS", as "slot=code" pairs; a stored value that
/// is not a known key is passed over and that slot keeps its default.
/// </summary>
internal sealed class KeyBindings : IBindingHost
{
    public const string PrefsKey = "BINDINGS";

    private readonly record struct Slot(string Action, GameKeys Key, bool Pad, int Default);

    private static readonly Slot[] Table =
    [
        new("MOVE_UP", GameKeys.Up, false, (int)KeyboardKey.W),
        new("MOVE_DOWN", GameKeys.Down, false, (int)KeyboardKey.S),
        new("MOVE_LEFT", GameKeys.Left, false, (int)KeyboardKey.A),
        new("MOVE_RIGHT", GameKeys.Right, false, (int)KeyboardKey.D),
        new("CONFIRM", GameKeys.Submit, false, (int)KeyboardKey.Enter),
        new("BACK", GameKeys.Back, false, (int)KeyboardKey.Escape),
        new("CONFIRM", GameKeys.Submit, true, (int)GamepadButton.RightFaceDown),
        new("BACK", GameKeys.Back, true, (int)GamepadButton.RightFaceRight),
        new("PAUSE", GameKeys.Menu, true, (int)GamepadButton.MiddleRight),
    ];

    private readonly int[] _codes = new int[Table.Length];
    private readonly BindingSlot[] _slots = new BindingSlot[Table.Length];

    private readonly PreferenceStore? _store;

    /// <param name="store">Where the bindings are kept; without one they hold for the run only.</param>
    public KeyBindings(PreferenceStore? store)
    {
        _store = store;
        for (int i = 0; i < Table.Length; i++) _codes[i] = Table[i].Default;
        Load(store?.GetString(PrefsKey, "") ?? "");
        RefreshSlots();
    }

    public IReadOnlyList<BindingSlot> Slots => _slots;
    public int Listening { get; private set; } = -1;

    public void Listen(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, Table.Length);
        Listening = slot;
    }

    public void ResetDefaults()
    {
        for (int i = 0; i < Table.Length; i++) _codes[i] = Table[i].Default;
        Listening = -1;
        Store();
    }

    /// <summary>The game key each bound keyboard key and gamepad button holds down now.</summary>
    public GameKeys Held(Func<int, bool> keyDown, Func<int, bool> padDown, out GameKeys padHeld)
    {
        var keys = GameKeys.None;
        padHeld = GameKeys.None;
        for (int i = 0; i < Table.Length; i++)
        {
            if (Table[i].Pad) { if (padDown(_codes[i])) padHeld |= Table[i].Key; }
            else if (keyDown(_codes[i])) keys |= Table[i].Key;
        }
        return keys;
    }

    /// <summary>
    /// While a slot listens: a key (or button) pressed this frame becomes its binding; Escape keeps the old one. True
    /// while listening, when the frame's other input must not act (the key pressed to bind must not press a button too).
    /// </summary>
    public bool TakeListened(int keyPressed, int padPressed)
    {
        if (Listening < 0) return false;
        var slot = Table[Listening];
        int code = slot.Pad ? padPressed : keyPressed;
        if (keyPressed == (int)KeyboardKey.Escape)
        {
            Listening = -1;
            return true;
        }
        if (code <= 0) return true;
        _codes[Listening] = code;
        Listening = -1;
        _settling = code;
        _settlingPad = slot.Pad;
        Store();
        return true;
    }

    private int _settling;
    private bool _settlingPad;

    /// <summary>
    /// The key just bound is still held: until it is let go the frame holds nothing, or its first frame down would
    /// press the focused row again (and start another wait).
    /// </summary>
    public bool Settling(Func<int, bool> keyDown, Func<int, bool> padDown)
    {
        if (_settling == 0) return false;
        if (_settlingPad ? padDown(_settling) : keyDown(_settling)) return true;
        _settling = 0;
        return false;
    }

    /// <summary>The name a player reads for a key or button code.</summary>
    public static string NameOf(int code, bool pad) => pad
        ? (GamepadButton)code switch
        {
            GamepadButton.RightFaceDown => "A",
            GamepadButton.RightFaceRight => "B",
            GamepadButton.RightFaceLeft => "X",
            GamepadButton.RightFaceUp => "Y",
            GamepadButton.MiddleRight => "Start",
            GamepadButton.MiddleLeft => "Select",
            GamepadButton.LeftTrigger1 => "LB",
            GamepadButton.RightTrigger1 => "RB",
            GamepadButton.LeftTrigger2 => "LT",
            GamepadButton.RightTrigger2 => "RT",
            GamepadButton.LeftThumb => "L3",
            GamepadButton.RightThumb => "R3",
            var b => b.ToString(),
        }
        : (KeyboardKey)code switch
        {
            >= KeyboardKey.A and <= KeyboardKey.Z => ((char)code).ToString(),
            >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)code).ToString(),
            var k when Enum.IsDefined(k) => k.ToString(),
            _ => code.ToString(CultureInfo.InvariantCulture),
        };

    private void RefreshSlots()
    {
        for (int i = 0; i < Table.Length; i++)
            _slots[i] = new BindingSlot(Table[i].Action, Table[i].Pad ? InputDevice.Gamepad : InputDevice.Keyboard, NameOf(_codes[i], Table[i].Pad));
    }

    private void Store()
    {
        RefreshSlots();
        var parts = new string[Table.Length];
        for (int i = 0; i < Table.Length; i++) parts[i] = i.ToString(CultureInfo.InvariantCulture) + "=" + _codes[i].ToString(CultureInfo.InvariantCulture);
        _store?.SetString(PrefsKey, string.Join(',', parts));
    }

    private void Load(string stored)
    {
        foreach (var pair in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            if (kv.Length != 2 || !int.TryParse(kv[0], NumberStyles.None, CultureInfo.InvariantCulture, out int slot) || slot >= Table.Length) continue;
            if (!int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out int code) || !Known(code, Table[slot].Pad)) continue;
            _codes[slot] = code;
        }
    }

    private static bool Known(int code, bool pad) => code > 0 && (pad ? Enum.IsDefined((GamepadButton)code) : Enum.IsDefined((KeyboardKey)code));
}
