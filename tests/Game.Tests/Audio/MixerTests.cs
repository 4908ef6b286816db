/*
 * Checks how SoundBank and AudioMixer turn requests to play into voices, using a
 * RecordingAudioBackend in place of a sound device. World builds the harness, backend and bank,
 * and Sound makes a short synthesized sound with the limits a test needs. A test plays sounds by
 * name, then compares the mixer's own account (Playing, Voices, Started) with what the backend was
 * told (Played for the starts, Live for what still sounds). Voices end by the clock, so tests that
 * wait for an end step the harness and then call Update on the mixer.
 */
using Corvane.Audio;
using Engine;

namespace Game.Tests.Audio;

/// <summary>The mixer and the sound bank without a device: volumes, voice caps, intervals, ducking.</summary>
public sealed class MixerTests
{
    /// <summary>
    /// The backend is registered before the bank is fetched, so the bank and its mixer find it from
    /// the start; with device false no backend is registered and the returned one stays unused. The
    /// caller owns the harness and disposes it.
    /// </summary>
    private static (Harness, RecordingAudioBackend, SoundBank) World(bool device = true)
    {
        var h = new Harness();
        var backend = new RecordingAudioBackend();
        if (device) h.Runtime.Services.Set<IAudioBackend>(backend);
        return (h, backend, SoundBank.Of(h.Runtime));
    }

    /// <summary>
    /// The pitch variation of 0.08 is what bounds pitches to 0.92..1.08, and so stretches or
    /// shortens a clip's playing time by the same factor.
    /// </summary>
    private static SoundSO Sound(string name, float volume = 1f, int maxVoices = 6, float minInterval = 0f, float length = 0.3f) => new()
    {
        Name = name,
        length = length,
        volume = volume,
        maxVoices = maxVoices,
        minInterval = minInterval,
        pitchVariation = 0.08f,
        layers = [new SynthLayer { wave = Waveform.Sine, frequency = 1500 }],
    };

    [Fact]
    public void A_burst_of_fifty_gems_keeps_within_the_voice_cap_with_varied_pitch()
    {
        var (h, backend, bank) = World();
        using var _ = h;
        bank.Add(Sound("Gem", volume: 0.45f, maxVoices: 6));
        // All fifty plays fall in one instant with no step between them, so no voice can end by
        // itself: each play past the sixth has to take the place of an earlier one.
        for (var i = 0; i < 50; i++) bank.Play("Gem");
        Assert.Equal(6, bank.Mixer.Playing("Gem"));
        Assert.Equal(6, backend.LiveOf("Gem"));
        Assert.Equal(6, backend.MostLiveAtOnce);
        Assert.Equal(50, backend.Played.Count);
        // the burst's summed power stays within full scale, so the output does not clip, and every gem is heard
        var mixer = bank.Mixer;
        // Voices are summed as the root of their squared peaks. Six at 0.45 give 0.45 * sqrt(6),
        // about 1.10 times the clip's peak, so the clip's own peak has to be counted for this to
        // stay within 1.
        Assert.True(MathF.Sqrt(backend.Live.Values.Sum(v => MathF.Pow(v.Volume * mixer.Peak(v.Clip), 2))) <= 1f + 1e-4f);
        Assert.All(backend.Played, p => Assert.Equal(0.45f, p.Volume, 4));
        var pitches = backend.Played.Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.92f, 1.08f));
        Assert.True(pitches.Distinct().Count() > 10, "each gem is voiced a little differently");
        // the voices end with their clips
        h.StepRealSeconds(0.5f);
        bank.Mixer.Update();
        Assert.Equal(0, bank.Mixer.Playing("Gem"));
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void A_one_shot_voice_used_again_carries_only_its_new_sound_and_a_held_voice_is_never_used_again()
    {
        var (h, backend, bank) = World();
        using var _ = h;
        bank.Add(Sound("Gem", volume: 0.45f, maxVoices: 2, length: 0.3f));
        bank.Add(Sound("Dig", volume: 0.8f, maxVoices: 0, length: 1f));
        var mixer = bank.Mixer;
        // Play hands the voice to the caller, who may go on reading it, while PlayOneShot keeps it
        // inside the mixer. That is why only one-shot voices may be used again.
        var held = bank.Play("Gem")!;
        for (var i = 0; i < 5; i++) bank.PlayOneShot("Gem"); // the cap stops the oldest, the held one among them
        Assert.Equal(2, mixer.Playing("Gem"));
        Assert.False(held.IsPlaying);
        // A copy of the list, because the mixer's own is empty once these voices have ended and
        // the objects are compared again below.
        var firstShots = mixer.Voices.ToList();
        h.StepRealSeconds(0.5f);
        mixer.Update();
        Assert.Empty(mixer.Voices);

        bank.PlayOneShot("Dig");
        var dig = Assert.Single(mixer.Voices);
        // The same object as one of the ended gem voices, so each value checked next must have
        // been overwritten and not left over from the gem.
        Assert.Contains(dig, firstShots);
        Assert.Equal(("Dig", "Dig", 0.8f, true), (dig.Kind, dig.Clip.Name, dig.Volume, dig.IsPlaying));
        Assert.Equal(h.Runtime.Time.RealTimeDouble, dig.StartedAt, 6);
        // Playing time is clip length over pitch: the 1 s clip lasts about 0.93 s at pitch 1.08
        // and 1.09 s at 0.92.
        Assert.Equal(dig.StartedAt + 1f / dig.Pitch, dig.EndsAt, 3);
        Assert.Equal(0, mixer.Playing("Gem"));
        Assert.Equal(1, backend.LiveOf("Dig"));
        Assert.Equal(0.8f, backend.Played[^1].Volume, 4);
        // the voice handed out keeps what it played
        Assert.Equal(("Gem", false), (held.Kind, held.IsPlaying));
        Assert.DoesNotContain(held, mixer.Voices);
        h.StepRealSeconds(0.5f);
        mixer.Update();
        // An end time left over from the 0.3 s gem would have removed the voice by now.
        Assert.Single(mixer.Voices); // the dig still sounds its whole second
        // One Play and five PlayOneShot calls; Started counts every start, also those the cap cut
        // short.
        Assert.Equal(6, mixer.Started["Gem"]);
    }

    [Fact]
    public void A_kind_too_loud_for_its_cap_is_turned_down_as_its_voices_pile_up()
    {
        var (h, backend, bank) = World();
        using var _ = h;
        bank.Add(Sound("Boom", volume: 1f, maxVoices: 8));
        for (var i = 0; i < 8; i++) bank.Play("Boom");
        var mixer = bank.Mixer;
        Assert.Equal(1f, backend.Played[0].Volume, 4);
        // Eight voices at full volume would sum to sqrt(8), about 2.83 times the clip's peak, so
        // later ones have to come in lower while the first still starts at 1.
        Assert.True(backend.Played[^1].Volume < 0.5f);
        Assert.True(MathF.Sqrt(backend.Live.Values.Sum(v => MathF.Pow(v.Volume * mixer.Peak(v.Clip), 2))) <= 1f + 1e-4f);
    }

    /// <summary>
    /// With no backend to ask, the cap and IsPlaying have to come from the mixer's own records.
    /// </summary>
    [Fact]
    public void Without_a_device_the_mixer_keeps_the_same_account()
    {
        var (h, _, bank) = World(device: false);
        using var _ = h;
        bank.Add(Sound("Gem", maxVoices: 3));
        for (var i = 0; i < 50; i++) bank.Play("Gem");
        Assert.Equal(3, bank.Mixer.Playing("Gem"));
        Assert.All(bank.Mixer.Voices, v => Assert.True(v.IsPlaying));
    }

    /// <summary>
    /// The expected effect is master * effects * 0.8, for example 0.5 * 0.5 * 0.8 = 0.2. The fourth
    /// row sets music to 0.1 to show that the effects group ignores it, and the last that muting
    /// beats every factor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 1f, 1f, false, 0.4f)]
    [InlineData(0.5f, 0.5f, 1f, false, 0.2f)]
    [InlineData(1f, 0.25f, 0.1f, false, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.5f, true, 0f)]
    public void Volumes_multiply_master_by_group_by_sound(float master, float effects, float music, bool muted, float expectedEffect)
    {
        var (h, backend, bank) = World();
        using var _ = h;
        bank.Add(Sound("Click", volume: 0.8f, maxVoices: 0));
        var mixer = bank.Mixer;
        var voice = bank.Play("Click", pitchScale: 1f)!;
        mixer.MasterVolume = master;
        mixer.EffectsVolume = effects;
        mixer.MusicVolume = music;
        mixer.Muted = muted;
        // a voice already playing follows the change, and a new one starts at the product
        Assert.Equal(expectedEffect, backend.Live.Values.Single().Volume, 4);
        Assert.Equal(expectedEffect, voice.EffectiveVolume, 4);
        // The first Click still sounds; with maxVoices 0 the second nevertheless starts at the
        // full product.
        bank.Play("Click");
        Assert.Equal(expectedEffect, backend.Played[^1].Volume, 4);
        var tone = AudioClip.Tone("Tone", 440, 1f);
        mixer.Play(tone, AudioGroup.Music, 0.5f);
        Assert.Equal(muted ? 0f : master * music * 0.5f, backend.Played[^1].Volume, 4);
    }

    [Fact]
    public void Plays_closer_than_the_minimum_interval_are_dropped()
    {
        var (h, backend, bank) = World();
        using var _ = h;
        bank.Add(Sound("Coin", minInterval: 0.045f, length: 0.1f));
        Assert.NotNull(bank.Play("Coin"));
        // Only one of six voices is in use, so it is the interval and not the cap that refuses
        // this play. A refused play returns null and never reaches the backend.
        Assert.Null(bank.Play("Coin"));
        h.Step(3);
        Assert.NotNull(bank.Play("Coin"));
        Assert.Equal(2, backend.Played.Count);
    }

    [Fact]
    public void The_music_ducks_under_the_sting_and_comes_back()
    {
        var (h, backend, _) = World();
        using var _ = h;
        var mixer = AudioMixer.Of(h.Runtime);
        var music = mixer.Play(AudioClip.Tone("Loop", 220, 10f), AudioGroup.Music, 1f, loop: true);
        mixer.DuckMusic(0.2f, seconds: 1f, fade: 0.25f);
        // Thirty frames must end after the 0.25 s fade down and before the duck lifts; the sixty
        // further ones must cover the way back up. Update runs each frame because the fade moves
        // with it.
        for (var i = 0; i < 30; i++) { h.Step(); mixer.Update(); }
        Assert.Equal(0.2f, music.EffectiveVolume, 3);
        Assert.Equal(0.2f, backend.Live.Values.Single(v => v.Loop).Volume, 3);
        for (var i = 0; i < 60; i++) { h.Step(); mixer.Update(); }
        Assert.Equal(1f, music.EffectiveVolume, 3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_is_silent_with_one_warning()
    {
        var (h, backend, bank) = World();
        using var _ = h;
        Assert.Null(bank.Play("Nope"));
        // The second miss is just as silent but must not log again, or a wrong name played often
        // would flood the log.
        Assert.Null(bank.Play("Nope"));
        Assert.Single(h.Logged("no sound named 'Nope'", LogLevel.Warning));
        Assert.Empty(backend.Played);
    }
}
