namespace HatchLab.Engine.Content;

/// <summary>A text file from the content folder.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}
