using HatchLab.Engine.UI;

namespace HatchLab.Engine.Input;

/// <summary>One action the player can bind: its name (a translation key), the device, and what it is bound to now.</summary>
public readonly record struct BindingSlot(string Action, InputDevice Device, string Bound);

/// <summary>
/// What the host offers for rebinding: the bindable actions of the keyboard and the gamepad, a way to take the next
/// key or button pressed as an action's new binding, and the defaults back.
/// </summary>
public interface IBindingHost
{
    IReadOnlyList<BindingSlot> Slots { get; }
    /// <summary>The slot waiting for its new key or button, or -1.</summary>
    int Listening { get; }
    /// <summary>The next key (or gamepad button, for a gamepad slot) pressed binds slot <paramref name="slot"/>; Escape keeps the old one.</summary>
    void Listen(int slot);
    void ResetDefaults();
}

/// <summary>The host's bindings, when it has any (the desktop window does; a headless run and the tests may not).</summary>
public static class InputBindings
{
    public static IBindingHost? Host { get; set; }
}
