using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Ropes;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.Bench;

/// <summary>
/// The game as the desktop app boots it, minus the window: the content's first scene (services, screens, the
/// world with its rooms, the worker and the level's map), a fresh save in a temp folder, the seeded random source.
/// Frames run through the game's own loop on the fixed 1/60 s step; the player presses Play, then holds the
/// direction keys round a square, so the worker walks, animates and is followed by the camera every frame.
/// </summary>
internal sealed class GameScene : IDisposable
{
    public const float FrameTime = GameApp.HeadlessStep;
    // Each side of the walk lasts this many frames.
    private const int Side = 90;
    private static readonly GameKeys[] Walk = [GameKeys.Up, GameKeys.Right, GameKeys.Down, GameKeys.Left];

    private readonly string _save = Path.Combine(Path.GetTempPath(), "hatchlab-bench-" + Guid.NewGuid().ToString("N"));
    private readonly GameBoot _boot;
    private readonly GameLoop _loop;

    /// <param name="crowd">Creatures placed in rows beside the worker's walk, from the content's creature templates in turn.</param>
    public GameScene(int crowd = 0, int seed = 7)
    {
        _boot = GameBoot.Start(new LaunchOptions { SaveDir = _save, Seed = seed, SeedGiven = true }, logToConsole: false);
        _loop = new GameLoop(_boot, script: null);
        AddCrowd(crowd);
        // The game starts on the home screen; then Enter presses its Play.
        _loop.Step(default, default, FrameTime);
        _loop.Step(new InputFrame { Held = GameKeys.Submit }, default, FrameTime);
        _loop.Step(default, default, FrameTime);
    }

    public World World => _boot.World;

    private void AddCrowd(int count)
    {
        if (count == 0) return;
        var folder = Path.Combine(_boot.Content.Root, "Templates", "Creatures");
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < count; i++)
        {
            var template = _boot.Content.LoadTemplate("Templates/Creatures/" + names[i % names.Length])
                ?? throw new InvalidOperationException($"No creature template {names[i % names.Length]}.");
            var at = new System.Numerics.Vector3(-6 + 1.5f * (i % 9), 0, -4 - 1.5f * (i / 9));
            EngineObject.Instantiate(template, at, System.Numerics.Quaternion.Identity);
        }
    }

    /// <summary>One frame of play; the walk repeats every four sides.</summary>
    public void Frame()
    {
        var keys = Walk[_loop.Frame / Side % Walk.Length];
        _loop.Step(new InputFrame { Held = keys }, default, FrameTime);
    }

    /// <summary>What is alive, so a broken scene shows in the log instead of a flattering figure.</summary>
    public string Census()
    {
        var w = World;
        var ui = w.GetSystem<UISystem>();
        return $"{w.Roots.Count} roots, {Physics.World.ColliderCount} colliders, {w.GetSystem<AnimatorSystem>()?.Count ?? 0} animators, "
            + $"{w.GetSystem<TweenSystem>()?.LiveCount ?? 0} tweens, {w.GetSystem<ParticleSystem>()?.EmitterCount ?? 0} emitters, "
            + $"{w.GetSystem<RopeSystem>()?.RopeCount ?? 0} ropes, {w.GetSystem<AudioSystem>()?.SourceCount ?? 0} sounds, "
            + $"{ui?.ScreenCanvases.Count ?? 0} screen and {ui?.WorldCanvases.Count ?? 0} world canvases; game {HatchLab.Core.QvBehaviour.GAME?.state}, "
            + $"worker at {HatchLab.Core.QvBehaviour.PLAYER?.characterControl?.Transform.Position}";
    }

    public void Dispose()
    {
        _boot.Dispose();
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }
}
