using HatchLab.Desktop.Platform;
using Raylib_cs;

namespace HatchLab.Desktop.Audio;

/// <summary>
/// Opens the sound output once. Without a device the game goes on silently: the failure is logged
/// once and every later sound call is skipped by checking <see cref="IsReady"/>.
/// </summary>
internal static class AudioDevice
{
    private static bool _tried;

    public static bool IsReady { get; private set; }

    public static bool TryInit()
    {
        if (_tried)
            return IsReady;
        _tried = true;
        // The sound system reports every device it tries and fails on; that goes to the debug log, and the
        // player reads one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var capture = NativeStderrCapture.Start();
        Raylib.InitAudioDevice();
        foreach (var line in capture.Finish())
            DesktopLog.Debug("Audio device: " + line);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            DesktopLog.Warning("Audio: no audio device could be opened; the game runs without sound.");
        else
            DesktopLog.Info("Audio: sound device open.");
        return IsReady;
    }

    public static void Close()
    {
        if (IsReady)
            Raylib.CloseAudioDevice();
        IsReady = false;
        _tried = false;
    }
}
