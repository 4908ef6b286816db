namespace Corvane.Audio;

/// <summary>The shape of an oscillator; <see cref="Noise"/> is white noise, held at the layer's frequency when one is given.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
