namespace HatchLab.Services;

/// <summary>Configuration record of the publisher layer, prepared as data beside the bootstrap.</summary>
public sealed class QvConfig
{
    public bool Vibration;
    public bool SoundEffect;
    public bool SoundMusic;
    public QvLogCategories activeLogs = QvLogCategories.None;
}
