namespace HatchLab.Services.Bootstrap;

/// <summary>A local notification the configuration asks to schedule; the desktop build schedules none.</summary>
public sealed class Notification
{
    public string key = "";
    public string title = "";
    public string message = "";
    public int minutes;
    public bool repeats;
    public bool optionAlert;
    public bool optionSound;
    public bool optionBadge;
    public int numberBadge;
}
