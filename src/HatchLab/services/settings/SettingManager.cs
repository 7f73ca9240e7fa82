namespace HatchLab.Services;

/// <summary>The settings panel. Found by the bootstrap with the other services.</summary>
public class SettingManager : BaseManager;
