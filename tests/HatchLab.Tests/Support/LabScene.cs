using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Support;

/// <summary>
/// The game's own first scene from the shipped content, started and playing level 1, with its save in a temp folder
/// that outlives the scene: <see cref="Restart"/> quits, saves and loads the scene again from what was saved, as a
/// player closing and reopening the game would. Sounds started go into <see cref="Sounds"/>.
/// </summary>
internal sealed class LabScene : IDisposable
{
    private readonly TempFolder _save;
    private readonly bool _ownsSave;
    private readonly ContentLibrary _content;
    private readonly RecordingAudio _audio = new();

    public World World { get; private set; } = null!;
    public List<string> Sounds => _audio.Played;

    /// <param name="play">false leaves the scene on its home screen.</param>
    public LabScene(Action<PreferenceStore>? before = null, TempFolder? save = null, bool play = true)
    {
        _ownsSave = save is null;
        _save = save ?? new TempFolder();
        _content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        Load(before, play);
    }

    private void Load(Action<PreferenceStore>? before, bool play = true)
    {
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        Rand.Seed(11);
        Assets.Library = _content;
        AudioSystem.Backend = _audio;
        var store = new PreferenceStore(_save.Path);
        before?.Invoke(store);
        Prefs.Use(store);
        World = World.Create();
        World.LoadScene(_content.LoadScene(GameContent.FirstScene(_content)));
        Step(2);
        if (!play) return;
        QvBehaviour.GAME!.state = Game.States.Playing;
        Step(2);
    }

    public Character Worker => QvBehaviour.PLAYER!.character!;
    public DataManager Data => QvBehaviour.DATAMANAGER!;

    public Pump Pump(string name) => All<Pump>().Single(p => p.GameObject.Name == name);

    public IncubatorConnector NewConnector(Vector3 at, Incubator? incubator = null)
    {
        var go = new GameObject("Connector") { Tag = Character.INCUBATOR_CONNECTOR_TAG };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        var connector = go.AddComponent<IncubatorConnector>();
        connector.incubator = incubator;
        return connector;
    }

    public List<T> All<T>() where T : class
    {
        var result = new List<T>();
        foreach (var root in World.Roots) result.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return result;
    }

    /// <summary>Puts the worker at <paramref name="at"/> at once, standing still.</summary>
    public void Teleport(Vector3 at)
    {
        var body = Worker.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        Worker.Transform.Position = at;
    }

    /// <summary>Frames of one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Step(Clock.DefaultFixedDeltaTime);
    }

    /// <summary>Quits and saves, then starts the scene again from the saved preferences.</summary>
    public void Restart()
    {
        World.Quit();
        Prefs.Save();
        Load(null);
    }

    public void Dispose()
    {
        Prefs.Use(null);
        AudioSystem.Backend = new SilentAudioBackend();
        if (_ownsSave) _save.Dispose();
    }

    /// <summary>A silent output that remembers the name of every clip it was asked to start.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        private readonly SilentAudioBackend _inner = new();
        public List<string> Played { get; } = new();
        public object? LoadClip(AudioClip clip) => _inner.LoadClip(clip);
        public int Play(AudioClip clip, in VoiceParameters parameters, bool loop)
        {
            Played.Add(clip.Name);
            return _inner.Play(clip, parameters, loop);
        }
        public void SetParameters(int voice, in VoiceParameters parameters) => _inner.SetParameters(voice, parameters);
        public void Stop(int voice) => _inner.Stop(voice);
        public void Pause(int voice) => _inner.Pause(voice);
        public void Resume(int voice) => _inner.Resume(voice);
        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
        public void Update(float realDeltaSeconds) => _inner.Update(realDeltaSeconds);
    }
}
