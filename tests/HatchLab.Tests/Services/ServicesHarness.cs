using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Services;

/// <summary>
/// One run of the game as far as the publisher services see it: a save folder, the preference store read from it,
/// the shipped content, a fresh world, a fixed wall clock and the build kind. <see cref="Restart"/> ends the run the
/// way the host does (save, drop the process-wide state) and starts the next one on the same folder.
/// </summary>
internal sealed class ServicesHarness : IDisposable
{
    public static readonly DateTimeOffset Day0 = new(2026, 3, 14, 10, 30, 0, TimeSpan.Zero);

    private readonly bool _ownsFolder;
    private readonly bool _developerBuild;
    private readonly string _contentRoot;

    /// <param name="contentRoot">A content folder of the test's own; the shipped content when null.</param>
    public ServicesHarness(bool developerBuild = true, string? folder = null, string? contentRoot = null)
    {
        _developerBuild = developerBuild;
        _contentRoot = contentRoot ?? ContentLibrary.FindDefaultRoot();
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "hatchlab-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.AddSink(Logs);
        Now = Day0;
        StartRun();
    }

    public string Folder { get; }
    public MemoryLogSink Logs { get; } = new();
    public DateTimeOffset Now { get; set; }
    public PreferenceStore Store { get; private set; } = null!;
    public ContentLibrary Library { get; private set; } = null!;
    public World World { get; private set; } = null!;

    /// <summary>The configuration asset the services template refers to; edit it before <see cref="Boot"/>.</summary>
    public QvConfig Config => Library.Load<QvConfig>(QvConfig.ASSET_PATH)!;

    public GameObject Template => Library.LoadTemplate("Prefabs/Services")!;

    private void StartRun()
    {
        LaunchFlags.DeveloperBuild = _developerBuild;
        ServiceClock.Use(() => Now);
        BaseManager.ResetShared();
        QvBehaviour.ClearRegistry();
        Store = new PreferenceStore(Folder);
        Prefs.Use(Store);
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(QvManager).Assembly);
        Library = new ContentLibrary(_contentRoot, registry);
        QvConfigReader.Register(Library);
        AudioClipLoader.Register(Library);
        Assets.Library = Library;
        World = World.Create();
    }

    /// <summary>Places the services object as the scene would and runs one frame, so every service has started.</summary>
    public QvManager Boot()
    {
        var root = EngineObject.Instantiate(Template);
        World.Step(0.02f);
        return root.GetComponent<QvManager>()!;
    }

    public void Restart()
    {
        Store.Save();
        Logs.Clear();
        StartRun();
    }

    public int CountLogs(string text) => Logs.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        ServiceClock.UseSystemClock();
        LaunchFlags.DeveloperBuild = false;
        BaseManager.ResetShared();
        QvBehaviour.ClearRegistry();
        Prefs.Use(null);
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder eventually */ }
    }
}
