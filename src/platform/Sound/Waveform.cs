namespace Roadsmith.Platform.Sound;

/// <summary>Oscillator shapes of the synthesizer; the square and saw are built from a few harmonics, so they do not alias.</summary>
internal enum Waveform { Sine, Triangle, Square, Saw }
