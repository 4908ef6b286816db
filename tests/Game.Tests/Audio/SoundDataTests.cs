/*
 * Loads the game's content from the content folder beside the test binaries, renders its sounds
 * and music with Synth, and judges the samples by measurement: peak, RMS, frame count and the step
 * between neighbouring samples. The determinism test builds its own SoundSO objects instead, so it
 * does not depend on the content. Shipped loads a new set on a new runtime at each call, so the
 * tests share no state.
 */
using Corvane.Audio;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Audio;

/// <summary>The shipped sound and music data, synthesised as the game does at start-up.</summary>
public sealed class SoundDataTests
{
    private static ContentSet Shipped()
    {
        var runtime = new EngineRuntime();
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        return ContentLoader.LoadGame(runtime);
    }

    /// <summary>
    /// Root mean square over the samples: a measure of overall loudness that one spike raises far
    /// less than it raises the peak. An empty clip gives NaN, which fails the greater-than checks
    /// below.
    /// </summary>
    private static float Rms(AudioClip clip) => MathF.Sqrt(clip.Samples.Sum(s => s * s) / clip.Samples.Length);

    [Fact]
    public void Every_sound_entry_renders_to_audible_unclipped_samples_of_its_length()
    {
        var sounds = Shipped().OfType<SoundSO>().ToList();
        // everything the player does or earns has its sound
        string[] expected = ["Dig0", "Dig1", "Dig2", "Dig3", "Dig4", "Gem", "Coin", "Sell", "Pay", "TileOpen", "Shovel", "CantDig", "Key", "Door",
            "Lever", "Crystal", "Lock", "Portal", "Click"];
        // Except leaves the expected names that no loaded sound carries, so extra sounds in the
        // content pass and a missing one is named in the failure.
        Assert.Empty(expected.Except(sounds.Select(s => s.Name)));
        foreach (var sound in sounds)
        {
            var clip = Synth.Render(sound);
            Assert.Equal(Synth.DefaultSampleRate, clip.SampleRate);
            Assert.Equal((int)MathF.Round(sound.length * clip.SampleRate), clip.FrameCount);
            var peak = Synth.Peak(clip);
            Assert.True(peak > 0.05f, $"{sound.Name} is silent (peak {peak})");
            Assert.True(peak <= Synth.Headroom + 1e-4f, $"{sound.Name} peaks at {peak}");
            Assert.True(Rms(clip) > 0.005f, $"{sound.Name} is too quiet");
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            // a full set of its voices still fits within full scale, so a burst plays every voice at the sound's volume
            if (sound.maxVoices > 0)
                Assert.True(sound.volume * peak * MathF.Sqrt(sound.maxVoices) <= 1.0001f, $"{sound.Name}: {sound.maxVoices} voices at {sound.volume} are too loud together");
        }
    }

    [Fact]
    public void The_music_renders_a_seamless_level_loop_and_a_short_sting()
    {
        var set = Shipped();
        var loop = set.Get<MusicSO>("LevelMusic");
        var sting = set.Get<MusicSO>("WinSting");
        Assert.True(loop.loop);
        Assert.False(sting.loop);
        var loopClip = Synth.Render(loop);
        var stingClip = Synth.Render(sting);
        Assert.Equal((int)MathF.Round(loop.Length * loopClip.SampleRate), loopClip.FrameCount);
        Assert.InRange(loopClip.Length, 15f, 60f);
        Assert.InRange(stingClip.Length, 1f, 6f);
        Assert.True(Rms(loopClip) > 0.01f && Rms(stingClip) > 0.01f);
        // the loop's end runs on into its start: no jump bigger than the music's own steps
        var s = loopClip.Samples;
        var biggestStep = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
        // The step from the last sample to the first is the one heard when the loop wraps, and the
        // one pair the scan above leaves out.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep + 1e-4f);
    }

    [Fact]
    public void Rendering_is_deterministic_and_a_slide_changes_the_pitch()
    {
        SoundSO Beep(float slideTo) => new()
        {
            Name = "Beep",
            length = 0.5f,
            layers = [new SynthLayer { wave = Waveform.Sine, frequency = 200, slideTo = slideTo, attack = 0.001f, decay = 0.001f, sustain = 1, release = 0.001f }],
        };
        // Counts the rises through zero, one per cycle of a sine. The indices run from from + 1 to
        // to - 1, so s[i - 1] stays inside the window.
        static int Crossings(float[] s, int from, int to) => Enumerable.Range(from + 1, to - from - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);
        var flat = Synth.Render(Beep(0)).Samples;
        var up = Synth.Render(Beep(800)).Samples;
        // Beep makes a new SoundSO each time, so equal samples show that the result depends on the
        // settings and not on the object.
        Assert.Equal(flat, Synth.Render(Beep(0)).Samples);
        var half = flat.Length / 2;
        // 200 Hz for a quarter second is 50 cycles; the slide ends four times higher
        Assert.InRange(Crossings(flat, half, flat.Length), 47, 51);
        // Much of the second half is played before the slide reaches 800 Hz, so the test asks for
        // more than double the crossings and not for four times as many.
        Assert.True(Crossings(up, half, up.Length) > 2 * Crossings(flat, half, flat.Length));
        var noise = new SoundSO { Name = "Hiss", length = 0.1f, layers = [new SynthLayer { wave = Waveform.Noise, frequency = 0 }] };
        // Noise is where a random source that started differently on each render would show up.
        Assert.Equal(Synth.Render(noise).Samples, Synth.Render(noise).Samples);
        Assert.True(Synth.Peak(Synth.Render(noise)) > 0.1f);
    }
}
