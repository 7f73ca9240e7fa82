namespace SoundForge.Presets;

/// <summary>A preset the forge cannot render; the message names the clip and the field.</summary>
public sealed class PresetException(string message, Exception? inner = null) : Exception(message, inner);
