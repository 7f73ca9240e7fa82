namespace HatchLab.Services;

/// <summary>Haptic presets. Found by the bootstrap with the other services.</summary>
public class VibrationManager : BaseManager;
