using HatchLab.Engine;
using HatchLab.Engine.Content;

namespace HatchLab.Core;

/// <summary>
/// Content that passed the start-up check: the library with every template already read and cached, the first scene
/// read and ready to load, and the warnings the check found.
/// </summary>
public sealed record CheckedContent(ContentLibrary Library, string FirstScenePath, GameObject FirstScene, List<string> Warnings);
