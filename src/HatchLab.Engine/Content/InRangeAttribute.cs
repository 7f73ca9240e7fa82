namespace HatchLab.Engine.Content;

/// <summary>A number field that content must set within [<see cref="Min"/>, <see cref="Max"/>] when it sets it; the reader refuses others with the file and JSON path.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}
