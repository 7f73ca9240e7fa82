namespace HatchLab.Engine.Content;

/// <summary>
/// Marks a string field that names a file of the content folder (a sprite, say): content that points it outside the
/// folder is refused when it loads.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentPathAttribute : Attribute;
