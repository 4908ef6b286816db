using System.Globalization;
using Engine;

namespace Corvane.Audio;

/// <summary>
/// A small synthesiser: oscillators (sine, square, triangle, saw, noise) with pitch slides, vibrato, a one-pole
/// low-pass and an ADSR envelope, mixed into mono clips. Rendering is deterministic: the noise of a sound is
/// seeded by its name.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>The peak a rendered clip is brought down to when its layers add up louder.</summary>
    public const float Headroom = 0.9f;

    /// <summary>Renders a sound effect into a clip of exactly its length.</summary>
    public static AudioClip Render(SoundSO sound, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[Math.Max(1, (int)MathF.Round(MathF.Max(0.001f, sound.length) * sampleRate))];
        var seed = StableHash(sound.Name);
        foreach (var layer in sound.layers) AddLayer(samples, sampleRate, layer, layer.frequency, seed++, wrap: false);
        Finish(samples, sampleRate, fadeOut: true);
        return new AudioClip(sound.Name, sampleRate, 1, samples);
    }

    /// <summary>Renders a piece of music: pad chords, a bass on the roots and the melody, looped seamlessly when it loops.</summary>
    public static AudioClip Render(MusicSO music, int sampleRate = DefaultSampleRate)
    {
        var chordSeconds = music.beatsPerChord * music.Beat;
        var chords = music.chords.Select(ParseNotes).ToList();
        var steps = music.melody.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var samples = new float[Math.Max(1, (int)MathF.Round(music.Length * sampleRate))];
        var seed = StableHash(music.Name);
        var repeats = Math.Max(1, music.repeats);
        var eighth = music.Beat / 2;
        for (var r = 0; r < repeats; r++)
        {
            var offset = r * chords.Count * chordSeconds;
            for (var c = 0; c < chords.Count; c++)
            {
                var at = offset + c * chordSeconds;
                var notes = chords[c];
                foreach (var n in notes)
                    AddLayer(samples, sampleRate, music.pad.Note(Hz(n), at, chordSeconds, 1f / MathF.Sqrt(notes.Count)), Hz(n), seed++, music.loop);
                if (notes.Count > 0)
                {
                    var root = Hz(notes.Min() - 12);
                    for (var b = 0; b < music.beatsPerChord; b += 2)
                        AddLayer(samples, sampleRate, music.bass.Note(root, at + b * music.Beat, music.Beat * 1.8f, 1f), root, seed++, music.loop);
                }
            }
            for (var i = 0; i < steps.Length; i++)
            {
                if (!int.TryParse(steps[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var note)) continue;
                var held = 1;
                while (i + held < steps.Length && steps[i + held] == "~") held++;
                var hz = Hz(note);
                AddLayer(samples, sampleRate, music.lead.Note(hz, offset + i * eighth, held * eighth, 1f), hz, seed++, music.loop);
            }
        }
        Finish(samples, sampleRate, fadeOut: !music.loop);
        return new AudioClip(music.Name, sampleRate, 1, samples);
    }

    /// <summary>The frequency of a MIDI note (69 is A at 440 Hz).</summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>The peak of a clip's samples.</summary>
    public static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static List<int> ParseNotes(string chord) =>
        chord.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1)
            .Where(n => n >= 0)
            .ToList();

    private static void AddLayer(float[] buffer, int rate, SynthLayer layer, float frequency, int seed, bool wrap)
    {
        var total = buffer.Length;
        var start = (int)(MathF.Max(0, layer.start) * rate);
        var soundSeconds = (float)total / rate;
        var lengthSeconds = layer.length > 0 ? layer.length : soundSeconds - MathF.Max(0, layer.start);
        var hold = (int)(lengthSeconds * rate);
        var release = (int)(MathF.Max(0, layer.release) * rate);
        var count = hold + (layer.length > 0 ? release : 0);
        if (!wrap) count = Math.Min(count, total - start);
        if (count <= 0) return;
        var attack = MathF.Max(1e-4f, layer.attack);
        var decay = MathF.Max(1e-4f, layer.decay);
        var sustain = MathUtil.Clamp01(layer.sustain);
        var from = MathF.Max(0, frequency);
        var to = layer.slideTo > 0 ? layer.slideTo * (layer.frequency > 0 ? frequency / layer.frequency : 1f) : from;
        var ratio = from > 0 && to > 0 ? MathF.Log(to / from) : 0f;
        var cut = layer.lowPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * layer.lowPass / rate) : 1f;
        var rng = (uint)seed * 2654435761u + 12345u;
        var phase = 0.0;
        var held = 0f;
        var filtered = 0f;
        var releaseFrom = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            var progress = hold > 0 ? MathF.Min(1f, (float)i / hold) : 1f;
            var hz = ratio == 0 ? from : from * MathF.Exp(ratio * progress);
            if (layer.vibrato > 0) hz *= 1f + layer.vibrato * MathF.Sin(2 * MathF.PI * layer.vibratoRate * t);
            var lastPhase = phase;
            phase += hz / rate;
            var p = (float)(phase - Math.Floor(phase));
            float v;
            switch (layer.wave)
            {
                case Waveform.Square: v = p < layer.duty ? 1f : -1f; break;
                case Waveform.Triangle: v = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Waveform.Saw: v = 2f * p - 1f; break;
                case Waveform.Noise:
                    // white noise, held for each cycle of the frequency when one is given (a pitched crunch)
                    if (hz <= 0 || Math.Floor(phase) != Math.Floor(lastPhase) || i == 0)
                    {
                        rng = rng * 1664525u + 1013904223u;
                        held = (rng >> 8) / 8388608f - 1f;
                    }
                    v = held;
                    break;
                default: v = MathF.Sin(2 * MathF.PI * p); break;
            }
            filtered += (v - filtered) * cut;
            float env;
            if (i < hold)
            {
                env = t < attack ? t / attack : t < attack + decay ? 1f - (1f - sustain) * (t - attack) / decay : sustain;
                releaseFrom = env;
                // a layer that lasts to the sound's end releases inside its length
                if (layer.length <= 0 && release > 0 && hold - i < release) env *= (float)(hold - i) / release;
            }
            else env = release > 0 ? releaseFrom * (1f - (float)(i - hold) / release) : 0f;
            var at = start + i;
            if (at >= total)
            {
                if (!wrap) break;
                at %= total;
            }
            buffer[at] += filtered * env * layer.volume;
        }
    }

    private static void Finish(float[] samples, int rate, bool fadeOut)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        var gain = peak > Headroom ? Headroom / peak : 1f;
        // a few milliseconds of fade at each end so no sound starts or stops with a click
        var edge = Math.Min(samples.Length / 4, rate / 400);
        for (var i = 0; i < samples.Length; i++)
        {
            var g = gain;
            if (fadeOut && i >= samples.Length - edge) g *= (float)(samples.Length - i) / edge;
            samples[i] *= g;
        }
    }

    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text) h = unchecked(h * 31 + c);
        return h;
    }
}
