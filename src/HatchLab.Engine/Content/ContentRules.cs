using System.Reflection;
using System.Text.Json;

namespace HatchLab.Engine.Content;

/// <summary>A number field that content may not set below <see cref="Min"/> (stats, reaches, durations).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttribute(float min) : Attribute
{
    public float Min { get; } = min;
}

/// <summary>A list or array field that content must give at least one element.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotEmptyAttribute : Attribute;

/// <summary>Checks a field's JSON value against the rules its declaration carries, before it is read.</summary>
internal static class ContentRules
{
    public static string? Check(FieldInfo field, JsonElement value)
    {
        if (field.GetCustomAttribute<MinAttribute>() is { } min && value.ValueKind == JsonValueKind.Number && value.GetDouble() < min.Min)
            return $"{field.Name} must be at least {min.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)}, found {value.GetRawText()}";
        if (field.IsDefined(typeof(NotEmptyAttribute)) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 0)
            return $"{field.Name} needs at least one element";
        return null;
    }
}
