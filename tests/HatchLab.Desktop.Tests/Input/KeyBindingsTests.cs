/*
 * Drives KeyBindings with plain sets of held key and button codes instead of real devices, and
 * reads back the slots' Bound names and the GameKeys flags. A rebinding takes two steps: Listen
 * picks a row by its index, then TakeListened hands it the key and button pressed in a frame.
 * Where saving matters, a second KeyBindings made on the same PreferenceStore shows what was
 * stored. xUnit builds a new instance for each case, so the sets and the folder are not shared.
 */
using HatchLab.Desktop.Input;
using HatchLab.Engine.Storage;
using HatchLab.Engine.UI;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Input;

/// <summary>Rebinding: the defaults, a key pressed to bind, Escape to keep, the store, the reset.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each case a folder of its own, so tests running side by side cannot read each
    /// other's stored bindings.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-keys-" + Guid.NewGuid().ToString("N"));
    private readonly HashSet<int> _keys = [], _buttons = [];

    public void Dispose()
    {
        // The defaults test passes no store and makes no folder; deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Returns the keyboard's flags and gives the gamepad's through pad, so a test can tell which
    /// device an action came from.
    /// </summary>
    private GameKeys Held(KeyBindings b, out GameKeys pad) => b.Held(_keys.Contains, _buttons.Contains, out pad);

    /// <summary>
    /// Listen and Slots work by index, so the row is looked up by action and device; First throws
    /// if there is no such row.
    /// </summary>
    private static int Slot(KeyBindings b, string action, InputDevice device) =>
        b.Slots.Select((s, i) => (s, i)).First(x => x.s.Action == action && x.s.Device == device).i;

    [Fact]
    public void WASD_Enter_Escape_A_B_and_Start_are_the_defaults()
    {
        var b = new KeyBindings(null);
        // This pins the slots' order too: the keyboard rows come before the gamepad's, and stored
        // values name a slot by its index.
        Assert.Equal(["W", "S", "A", "D", "Enter", "Escape", "A", "B", "Start"], b.Slots.Select(s => s.Bound));
        _keys.UnionWith([(int)KeyboardKey.W, (int)KeyboardKey.D]);
        _buttons.Add((int)GamepadButton.MiddleRight);
        Assert.Equal(GameKeys.Up | GameKeys.Right, Held(b, out var pad));
        Assert.Equal(GameKeys.Menu, pad);
    }

    [Fact]
    public void A_key_pressed_while_a_row_listens_becomes_its_binding_is_stored_and_held_back_until_let_go()
    {
        var store = new PreferenceStore(_folder);
        var b = new KeyBindings(store);
        int up = Slot(b, "MOVE_UP", InputDevice.Keyboard), pause = Slot(b, "PAUSE", InputDevice.Gamepad);

        b.Listen(up);
        Assert.True(b.TakeListened(0, 0), "nothing pressed yet: still listening, the frame holds nothing");
        Assert.Equal(up, b.Listening);
        // A gamepad button does not bind a keyboard row.
        Assert.True(b.TakeListened(0, (int)GamepadButton.RightFaceUp));
        // True even though this press ends the listening: the frame that binds a key is still
        // taken from the game.
        Assert.True(b.TakeListened((int)KeyboardKey.I, 0));
        Assert.Equal((-1, "I"), (b.Listening, b.Slots[up].Bound));
        _keys.Add((int)KeyboardKey.I);
        // Settling stays true while the newly bound key is down, so the press that chose it does
        // not also act; it turns false once the key is up.
        Assert.True(b.Settling(_keys.Contains, _buttons.Contains));
        _keys.Clear();
        Assert.False(b.Settling(_keys.Contains, _buttons.Contains));

        b.Listen(pause);
        b.TakeListened(0, (int)GamepadButton.RightFaceUp);
        _keys.Add((int)KeyboardKey.I);
        _keys.Add((int)KeyboardKey.W);
        _buttons.Add((int)GamepadButton.RightFaceUp);
        Assert.Equal(GameKeys.Up, Held(b, out var pad));
        Assert.Equal(GameKeys.Menu, pad);

        var again = new KeyBindings(store);
        Assert.Equal(b.Slots, again.Slots);
        Assert.Equal("Y", again.Slots[pause].Bound);
    }

    [Fact]
    public void Escape_keeps_the_old_binding_and_the_reset_brings_the_defaults_back_for_good()
    {
        var store = new PreferenceStore(_folder);
        var b = new KeyBindings(store);
        int back = Slot(b, "BACK", InputDevice.Keyboard), left = Slot(b, "MOVE_LEFT", InputDevice.Keyboard);
        b.Listen(left);
        b.TakeListened((int)KeyboardKey.J, 0);
        b.Listen(back);
        b.TakeListened((int)KeyboardKey.Escape, 0);
        // J stays on its row when the next row is cancelled, and -1 shows that Escape ended the
        // listening.
        Assert.Equal(("J", "Escape", -1), (b.Slots[left].Bound, b.Slots[back].Bound, b.Listening));

        b.ResetDefaults();
        Assert.Equal("A", b.Slots[left].Bound);
        // A fresh table on the same store proves that the reset was saved, not only made in
        // memory.
        Assert.Equal("A", new KeyBindings(store).Slots[left].Bound);
    }

    [Theory]
    [InlineData("0=999999,1=83")]
    [InlineData("0=x,1=83,junk,99=87")]
    [InlineData("0=-5,1=83")]
    public void Stored_values_that_are_no_key_keep_their_slots_defaults(string stored)
    {
        var store = new PreferenceStore(_folder);
        // Entries are index=code pairs split by commas. Slot 0's code is unusable in each case, so
        // it stays W; the junk entry and the index 99 must not throw or disturb slot 1.
        store.SetString(KeyBindings.PrefsKey, stored);
        var b = new KeyBindings(store);
        Assert.Equal(("W", "S"), (b.Slots[0].Bound, b.Slots[1].Bound));
    }
}
