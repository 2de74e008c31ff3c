namespace Hardpoint.Platform;

/// <summary>Oscillator shapes the <see cref="Sequencer"/> plays notes with.</summary>
public enum Waveform { Triangle, Saw, Square }
