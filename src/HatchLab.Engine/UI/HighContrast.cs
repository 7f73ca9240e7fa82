namespace HatchLab.Engine.UI;

/// <summary>
/// The player's high-contrast choice, read by whatever draws the UI: thicker outlines, text shadows and focus ring.
/// One per process, like the window it is drawn in.
/// </summary>
public static class HighContrast
{
    public static bool On { get; set; }
}
