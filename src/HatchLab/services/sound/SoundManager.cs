namespace HatchLab.Services;

/// <summary>Sound effects and music. Found by the bootstrap with the other services.</summary>
public class SoundManager : BaseManager;
