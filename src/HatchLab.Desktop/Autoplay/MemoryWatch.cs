using System.Text.Json.Serialization;

namespace HatchLab.Desktop.Autoplay;

/// <summary>The process's memory at one frame of a run: managed objects still reachable after a full collection, and resident memory.</summary>
internal sealed record MemorySample(
    [property: JsonPropertyName("frame")] int Frame,
    [property: JsonPropertyName("liveManagedMegabytes")] double LiveManagedMegabytes,
    [property: JsonPropertyName("residentMegabytes")] double ResidentMegabytes);

/// <summary>
/// Samples memory once the first minute of frames has passed and every ten minutes after, so a long run shows whether
/// anything keeps growing. Each sample forces a full collection, which a run this long does not notice.
/// </summary>
internal sealed class MemoryWatch
{
    /// <summary>One minute of frames at 60 frames per second.</summary>
    public const int FIRST_FRAME = 3600;
    public const int EVERY_FRAMES = 36000;

    private readonly List<MemorySample> _samples = new();

    public IReadOnlyList<MemorySample> Samples => _samples;

    public void Frame(int frame)
    {
        if (frame == FIRST_FRAME || (frame > FIRST_FRAME && (frame - FIRST_FRAME) % EVERY_FRAMES == 0)) Sample(frame);
    }

    /// <summary>The samples with one more taken now, unless this frame already has one.</summary>
    public IReadOnlyList<MemorySample> Final(int frame)
    {
        if (_samples.Count == 0 || _samples[^1].Frame != frame) Sample(frame);
        return _samples;
    }

    private void Sample(int frame)
    {
        const double MB = 1024 * 1024;
        long live = GC.GetTotalMemory(forceFullCollection: true);
        _samples.Add(new MemorySample(frame, Math.Round(live / MB, 1), Math.Round(Environment.WorkingSet / MB, 1)));
    }
}
