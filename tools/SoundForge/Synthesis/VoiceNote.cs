using SoundForge.Presets;

namespace SoundForge.Synthesis;

/// <summary>One sounding instance of a voice: when it starts, how long its gate is open, at what pitch and level.</summary>
public readonly record struct VoiceNote(Voice Voice, double Start, double Gate, double FreqScale, double GainScale, ulong Seed, bool Drone);
