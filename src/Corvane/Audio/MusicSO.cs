using Engine;

namespace Corvane.Audio;

/// <summary>
/// A piece of music written as data and synthesised at start-up: chords played by a pad, a bass on each chord's
/// root and a melody over them, at a tempo. Notes are MIDI numbers (60 is middle C); a melody step of "-" rests
/// and "~" holds the note before. A looping piece wraps its tails around so the loop has no seam.
/// </summary>
public sealed class MusicSO : DataAsset
{
    public AudioGroup group = AudioGroup.Music;

    /// <summary>Beats a minute.</summary>
    public float tempo = 80f;

    /// <summary>Beats each chord lasts.</summary>
    public int beatsPerChord = 4;

    /// <summary>The chords in order, each its notes: "57 60 64".</summary>
    public List<string> chords = [];

    /// <summary>The melody in eighth notes, spread evenly over the chords: "72 - 74 ~ 76".</summary>
    public string melody = "";

    /// <summary>How many times the chord list plays in the rendered clip.</summary>
    public int repeats = 1;

    public bool loop = true;
    public float volume = 0.6f;

    public SynthLayer pad = new() { wave = Waveform.Triangle, attack = 0.6f, decay = 0.4f, sustain = 0.7f, release = 0.8f, volume = 0.18f };
    public SynthLayer bass = new() { wave = Waveform.Sine, attack = 0.02f, decay = 0.3f, sustain = 0.5f, release = 0.2f, volume = 0.3f };
    public SynthLayer lead = new() { wave = Waveform.Sine, attack = 0.01f, decay = 0.2f, sustain = 0.3f, release = 0.25f, volume = 0.22f };

    /// <summary>Seconds of one beat.</summary>
    public float Beat => 60f / MathF.Max(1f, tempo);

    /// <summary>The length of the rendered clip: every chord, every repeat (a sting also keeps its last tail).</summary>
    public float Length => chords.Count * beatsPerChord * Beat * Math.Max(1, repeats) + (loop ? 0 : pad.release + lead.release);
}
