using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Support;

/// <summary>
/// The first scene of the shipped content on a fresh save (or on a copy of <c>savedPrefs</c>, a "prefs.json" from an
/// earlier build), two frames in, stepped on the fixed clock.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly TempFolder _save = new();

    public World World { get; }
    public ContentLibrary Content { get; }
    public string SavePath => _save.Path;

    public ShippedGame(int seed, string? savedPrefs = null)
    {
        if (savedPrefs is not null) File.Copy(savedPrefs, System.IO.Path.Combine(_save.Path, PreferenceStore.FileName));
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        DevCommands.Clear();
        HatchLab.Engine.Randomness.Rand.Seed(seed);
        Content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        Assets.Library = Content;
        Prefs.Use(new PreferenceStore(_save.Path));
        World = World.Create();
        World.LoadScene(Content.LoadScene("Scenes/Main"));
        Step(2);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Dispose()
    {
        Prefs.Use(null);
        // A test may switch development mode on, so it is cleared here to keep it from leaking
        // into the next one.
        LaunchFlags.Development = false;
        DevCommands.Clear();
        _save.Dispose();
    }
}
