using HatchLab.Engine;

namespace HatchLab.Desktop.App;

/// <summary>
/// Frames a second the window aims at. Vsync paces a real display by itself; a virtual or software display does not
/// (it runs 140 to 170 frames a second), so the game also caps itself, at the display's refresh rate unless the
/// player chose 30, 60, 120 or no cap. The renderer benchmark always runs uncapped.
/// </summary>
internal static class FramePacing
{
    public const int WhenUnknown = 60;

    /// <summary>The target for raylib's frame limiter; 0 means no cap.</summary>
    public static int Target(int choice, int displayRefresh, bool benchmark)
    {
        if (benchmark || choice == 0) return 0;
        if (choice > 0) return choice;
        return displayRefresh > 0 ? displayRefresh : WhenUnknown;
    }
}
