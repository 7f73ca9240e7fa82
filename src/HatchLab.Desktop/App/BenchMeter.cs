/*
 * Measures a run frame by frame and prints totals, averages and the worst frame to the console. A
 * frame goes through BeginFrame, then Mark as each stage finishes, then EndFrame; Report comes
 * once after the last frame. Warm-up frames pass through the same calls but add nothing to the
 * sums. Allocation is read for the current thread, so these calls must come from one thread, and
 * work done on other threads is not counted.
 */
using System.Diagnostics;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using Raylib_cs;

namespace HatchLab.Desktop.App;

/// <summary>
/// Frames per second and managed bytes allocated per frame, in total and by stage, after a warm-up long enough
/// for the runtime to finish recompiling the hot methods (its tiering allocates a little on this thread).
/// </summary>
internal sealed class BenchMeter
{
    public const int WarmUpFrames = 120;

    /// <summary>Frames a benchmark run draws when --frames does not say.</summary>
    public const int DefaultFrames = 600;
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// The index in this array is the number passed to Mark, so the order here must match the order
    /// the caller uses.
    /// </summary>
    private static readonly string[] Stages = ["step", "collect", "draw-3d", "draw-2d", "present"];
    private readonly long[] _stageTicks = new long[Stages.Length];
    private readonly long[] _stageBytes = new long[Stages.Length];
    private long _stageStart, _stageAllocated;
    private long _before, _allocated, _worst;
    private int _measured;
    private bool _measuring;
    private readonly bool _msaa;

    public BenchMeter(bool msaa) => _msaa = msaa;

    public void BeginFrame(int frame)
    {
        _measuring = frame > WarmUpFrames;
        // Starts at the first measured frame and runs on until Report, so time spent between
        // frames lowers the reported rate too.
        if (_measuring && !_clock.IsRunning) _clock.Start();
        _before = GC.GetAllocatedBytesForCurrentThread();
        _stageStart = Stopwatch.GetTimestamp();
        _stageAllocated = _before;
    }

    /// <summary>Ends a stage of the frame: the time since the previous mark is added to it.</summary>
    public void Mark(int stage)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_measuring)
        {
            _stageTicks[stage] += now - _stageStart;
            _stageBytes[stage] += allocated - _stageAllocated;
        }
        // The baseline moves during warm-up as well, so a stage holds only what happened since the
        // previous mark or the start of the frame.
        _stageStart = now;
        _stageAllocated = allocated;
    }

    private int _emitters, _canvases;
    private long _triangles;

    public void EndFrame(World world, SceneRenderer renderer)
    {
        if (_measuring) _triangles += renderer.ShapeTriangles;
        // These two counts are overwritten each frame, so the report shows the last frame's
        // values, while triangles are summed and averaged.
        _emitters = world.GetSystem<HatchLab.Engine.Particles.ParticleSystem>()?.EmitterCount ?? 0;
        _canvases = world.GetSystem<HatchLab.Engine.UI.UISystem>()?.WorldCanvases.Count ?? 0;
        if (!_measuring) return;
        // Covers the whole frame, including allocations after the last mark, so the stage figures
        // can add up to less than this total.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        _allocated += bytes;
        _worst = Math.Max(_worst, bytes);
        _measured++;
    }

    public void Report(SceneRenderer renderer)
    {
        _clock.Stop();
        // A run that ends within the warm-up prints nothing, which also keeps the divisions below
        // from dividing by zero.
        if (_measured == 0) return;
        double seconds = _clock.Elapsed.TotalSeconds;
        Console.WriteLine($"bench: size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} msaa={(_msaa ? "4x" : "off")} parts={renderer.Shapes.Count} " +
            $"particles={renderer.Particles.Count + renderer.GlowParticles.Count} emitters={_emitters} canvases={_canvases} labels={renderer.Labels.Count} shadows={renderer.Shadows.Count} " +
            $"shape-triangles={_triangles / _measured}");
        // For example, 480 frames in 8 seconds give fps=60.0 and frame-ms=16.67.
        Console.WriteLine($"bench: frames={_measured} fps={_measured / seconds:F1} frame-ms={seconds * 1000 / _measured:F2} " +
            $"allocated-bytes-per-frame={(double)_allocated / _measured:F1} worst-frame-bytes={_worst}");
        var stages = new System.Text.StringBuilder("bench: ms-per-frame");
        for (int i = 0; i < Stages.Length; i++)
            stages.Append($" {Stages[i]}={_stageTicks[i] * 1000.0 / Stopwatch.Frequency / _measured:F2}");
        stages.Append(" | bytes-per-frame");
        for (int i = 0; i < Stages.Length; i++)
            stages.Append($" {Stages[i]}={(double)_stageBytes[i] / _measured:F1}");
        Console.WriteLine(stages.ToString());
    }
}
