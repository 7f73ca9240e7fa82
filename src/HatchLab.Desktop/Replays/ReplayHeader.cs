namespace HatchLab.Desktop.Replays;

/// <summary>
/// What a session started from, besides its frames: the build that recorded it, the seed, the bot and development
/// switches, the device's language, the identifier a fresh save would be given, the wall clock at the start, and the
/// save files as they were before the first frame (absent on a fresh save).
/// </summary>
internal sealed record ReplayHeader
{
    public required string GameVersion { get; init; }
    /// <summary>Bytes of one recorded input frame: a build with another input layout cannot read the frames.</summary>
    public required int InputFrameSize { get; init; }
    public required int Seed { get; init; }
    public bool Autoplay { get; init; }
    public bool DevKeys { get; init; }
    public required string Language { get; init; }
    public required string DeviceKey { get; init; }
    public required long StartWallClockMs { get; init; }
    /// <summary>Each save file's name and bytes at the start.</summary>
    public Dictionary<string, byte[]> SaveFiles { get; init; } = new();
}
