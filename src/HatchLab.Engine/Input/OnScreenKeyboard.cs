namespace HatchLab.Engine.Input;

public enum KeyboardType { Default, AsciiCapable, NumbersAndPunctuation, Url, NumberPad, PhonePad, NamePhonePad, EmailAddress, Search }

public enum KeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The on-screen keyboard: one at a time, opened by game code, typed into and closed by the host's input.
/// A host without a keyboard leaves <see cref="IsSupported"/> off and <see cref="Open"/> gives none.
/// </summary>
public sealed class OnScreenKeyboard
{
    public static bool IsSupported { get; set; } = true;

    /// <summary>The keyboard that is open now, if any.</summary>
    public static OnScreenKeyboard? Current { get; private set; }

    private string _text;

    private OnScreenKeyboard(string text, KeyboardType type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit)
    {
        Type = type;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
        Alert = alert;
        Placeholder = placeholder;
        CharacterLimit = characterLimit;
        _text = Clip(text);
    }

    public KeyboardType Type { get; }
    public bool Autocorrection { get; }
    public bool Multiline { get; }
    public bool Secure { get; }
    public bool Alert { get; }
    public string Placeholder { get; }
    /// <summary>Longest text accepted; 0 or less means no limit.</summary>
    public int CharacterLimit { get; }
    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;
    public bool Active => Status == KeyboardStatus.Visible;

    public string Text
    {
        get => _text;
        set { if (Active) _text = Clip(value ?? ""); }
    }

    /// <summary>Opens a keyboard, replacing (and cancelling) any open one; none when the host has no keyboard.</summary>
    public static OnScreenKeyboard? Open(string text, KeyboardType type = KeyboardType.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        if (!IsSupported) return null;
        Current?.Close(KeyboardStatus.Canceled);
        Current = new OnScreenKeyboard(text ?? "", type, autocorrection, multiline, secure, alert, textPlaceholder ?? "", characterLimit);
        return Current;
    }

    public void TypeCharacter(char c) => Text = _text + c;

    public void Backspace()
    {
        if (_text.Length > 0) Text = _text[..^1];
    }

    public void Confirm() => Close(KeyboardStatus.Done);
    public void Cancel() => Close(KeyboardStatus.Canceled);
    public void LoseFocus() => Close(KeyboardStatus.LostFocus);

    private void Close(KeyboardStatus status)
    {
        if (!Active) return;
        Status = status;
        if (Current == this) Current = null;
    }

    private string Clip(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
}
