namespace HatchLab.Core;

/// <summary>
/// Development shortcuts requested by the host (a key press, a replayed input script) and carried out by
/// <see cref="DevKeys"/> during the next frame. Requests are dropped unless the run is a development run.
/// </summary>
public static class DevCommands
{
    private static readonly Queue<DevCommand> Pending = new();

    /// <summary>Queues <paramref name="command"/>; false (and nothing queued) outside a development run.</summary>
    public static bool Request(DevCommand command)
    {
        if (!LaunchFlags.Development) return false;
        Pending.Enqueue(command);
        return true;
    }

    internal static bool TryTake(out DevCommand command) => Pending.TryDequeue(out command);

    internal static void Clear() => Pending.Clear();
}
