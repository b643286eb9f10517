namespace SaucerHop.Platform;

/// <summary>The oscillator shape of a synthesized sound.</summary>
public enum SynthWave { Square, Saw, Sine, Triangle, Noise }
