namespace HatchLab.Engine.Content;

/// <summary>
/// A data asset read from one JSON file of its own. A component field of such a type names the file ("Path/Name"); the
/// content library reads it once with <see cref="Read"/>, which throws a <see cref="ContentException"/> for bad data.
/// Every library whose registry knows the type's assembly can load it; no host needs to register a loader.
/// </summary>
public interface IJsonAsset<TSelf> where TSelf : class, IJsonAsset<TSelf>
{
    static abstract TSelf Read(string json, string fileLabel);
}
