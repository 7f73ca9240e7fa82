namespace HatchLab.Services;

/// <summary>Localisation of screen texts. Found by the bootstrap with the other services.</summary>
public class I18nManager : BaseManager;
