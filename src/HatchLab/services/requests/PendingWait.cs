namespace HatchLab.Services.Requests;

/// <summary>
/// What waiting for the tracked requests at quit came to: how many it waited for, how many finished (answered or
/// failed) within <see cref="Limit"/>, the rest being still on their way when the game left.
/// </summary>
public readonly record struct PendingWait(int Awaited, int Finished, TimeSpan Limit)
{
    public int StillRunning => Awaited - Finished;
}
