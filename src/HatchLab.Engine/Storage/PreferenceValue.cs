/*
 * Holds one preference as a kind tag plus one field per type, so numbers need no heap object. The
 * Of overloads set the tag and its matching field and leave the others zero or null.
 * PreferenceStore checks Kind before it reads a value, and uses Equals to skip writes that change
 * nothing.
 */
namespace HatchLab.Engine.Storage;

internal enum PreferenceKind : byte
{
    /// <summary>
    /// Being first, this is the kind of a default PreferenceValue, which therefore equals a stored
    /// int 0; PreferenceStore.Set must check that the key existed before comparing.
    /// </summary>
    Int,
    Float,
    String,
}

/// <summary>One stored preference: an int, a float or a string, kept without boxing.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public PreferenceKind Kind { get; }

    public int Int => _int;

    public float Float => _float;

    public string String => _string ?? "";

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => _int == other._int,
        // Bitwise so that 0 and -0 count as different values worth saving.
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _string);
}
