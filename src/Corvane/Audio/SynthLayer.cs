namespace Corvane.Audio;

/// <summary>
/// One oscillator of a synthesised sound: its wave, a pitch that may slide, when it starts and how long it lasts,
/// and an attack-decay-sustain-release envelope. Times are seconds, frequencies hertz.
/// </summary>
public sealed class SynthLayer
{
    public Waveform wave = Waveform.Sine;

    /// <summary>The pitch at the layer's start.</summary>
    public float frequency = 440f;

    /// <summary>The pitch at the layer's end (a smooth exponential slide); 0 keeps <see cref="frequency"/>.</summary>
    public float slideTo;

    /// <summary>When the layer starts, from the sound's start.</summary>
    public float start;

    /// <summary>How long the layer sounds; 0 lasts to the sound's end.</summary>
    public float length;

    public float attack = 0.005f;
    public float decay = 0.05f;

    /// <summary>The level held after the decay, as a share of the peak.</summary>
    public float sustain = 0.6f;

    /// <summary>The fade at the end of the layer.</summary>
    public float release = 0.05f;

    public float volume = 1f;

    /// <summary>The width of a square wave's high part, 0..1.</summary>
    public float duty = 0.5f;

    /// <summary>A gentle one-pole low-pass on the layer, in hertz; 0 leaves it open.</summary>
    public float lowPass;

    /// <summary>Pitch wobble depth as a share of the pitch, and its rate in hertz.</summary>
    public float vibrato;
    public float vibratoRate = 6f;

    /// <summary>A copy with another pitch and timing, for instruments played as notes.</summary>
    public SynthLayer Note(float hz, float at, float seconds, float gain) => new()
    {
        wave = wave,
        frequency = hz,
        slideTo = slideTo > 0 && frequency > 0 ? hz * slideTo / frequency : 0,
        start = at,
        length = seconds,
        attack = attack,
        decay = decay,
        sustain = sustain,
        release = release,
        volume = volume * gain,
        duty = duty,
        lowPass = lowPass,
        vibrato = vibrato,
        vibratoRate = vibratoRate,
    };
}
