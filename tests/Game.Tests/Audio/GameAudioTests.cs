/*
 * Raises currency and level events, loads scenes and presses a button, then reads from a
 * RecordingAudioBackend what was played. Hook prepares content, backend and hub for most tests;
 * the scene-load test does this itself, because its hub has to come from GameAudio.Ensure. Sounds
 * are recognised by the name of their clip, and the duck under the win sting is followed through
 * the shared AudioMixer.
 */
using Corvane.Bank;
using Corvane.Levels;
using Delvrun;
using Delvrun.Content;
using Engine;
using Engine.UI;
using Game.Tests.Levels;

namespace Game.Tests.Audio;

/// <summary>The game's events turned into sounds by the one audio hub, with the shipped data.</summary>
public sealed class GameAudioTests
{
    /// <summary>
    /// The content path is set before the content is loaded, and the recording backend is
    /// registered before the hub is added, so that it is in place from the hub's first sound. The
    /// returned content is the set whose currencies the tests change.
    /// </summary>
    private static (RecordingAudioBackend Backend, ContentSet Content) Hook(EngineRuntime runtime, Scene scene)
    {
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        var content = ContentLoader.LoadGame(runtime);
        var backend = new RecordingAudioBackend();
        runtime.Services.Set<IAudioBackend>(backend);
        scene.CreateObject("Audio").AddComponent<GameAudio>();
        return (backend, content);
    }

    [Theory]
    [InlineData("Gems", 1, "Gem")]
    [InlineData("Gems", -1, "Sell")]
    [InlineData("Coins", 5, "Coin")]
    [InlineData("Coins", -1, "Pay")]
    [InlineData("DoorKeys", 1, "Key")]
    [InlineData("DoorKeys", -1, "Door")]
    public void Currency_changes_sound_as_what_the_player_did(string currency, int change, string sound)
    {
        using var h = new Harness();
        var (backend, content) = Hook(h.Runtime, h.Scene);
        var c = content.Get<Currency>(currency);
        // Spent takes a positive amount, so a change of -1 becomes Spent(1). The sign picks the
        // sound: gaining a gem plays Gem, spending one plays Sell.
        if (change > 0) c.Gain(change);
        else c.Spent(-change);
        // Single also fails when one change makes two sounds.
        Assert.Equal(sound, Assert.Single(backend.Played).Clip.Name);
    }

    [Fact]
    public void The_audio_hub_survives_scene_loads_once_so_each_event_sounds_once()
    {
        using var h = new Harness();
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        var content = ContentLoader.LoadGame(h.Runtime);
        var backend = new RecordingAudioBackend();
        h.Runtime.Services.Set<IAudioBackend>(backend);
        h.AddScene("Other", 5, _ => { });
        // Every load asks for the hub again, as a scene starting up would; Ensure has to hand back
        // the existing one.
        h.Runtime.Scenes.SceneLoaded += _ => GameAudio.Ensure(h.Runtime);
        var first = GameAudio.Ensure(h.Runtime);
        // The loads go to Other, back to the first scene and to Other again, so the hub must
        // survive both leaving and returning.
        for (var i = 0; i < 3; i++)
        {
            h.Runtime.Scenes.LoadScene(i % 2 == 0 ? "Other" : Harness.SceneName);
            h.Step(2);
        }
        Assert.Same(first, GameAudio.Ensure(h.Runtime));
        // A second hub would hear the same events and double each sound. Inactive objects are
        // searched too, so a disabled copy is also found.
        Assert.Single(h.Runtime.Scenes.FindObjectsOfType<GameAudio>(includeInactive: true));
        content.Get<Currency>("Gems").Gain(1);
        Assert.Single(backend.Played, p => p.Clip.Name == "Gem");
    }

    [Fact]
    public void Buttons_click_and_the_win_plays_its_sting_over_the_ducked_level_music()
    {
        using var world = new LevelWorld();
        var (backend, _) = Hook(world.Runtime, world.Scene);
        world.Manager(LevelWorld.Chapter("A", 2));
        LevelEvents.StartLevel();
        world.Step();
        // Single throws unless exactly one level music voice exists, so this also checks that the
        // level start began the loop only once.
        var music = AudioMixer.Of(world.Runtime).Voices.Single(v => v.Kind == GameAudio.LevelMusic);
        Assert.True(music.Loop);

        var canvas = UiObjects.Canvas(world.Scene);
        var button = UiObjects.Button(canvas.Transform, "OK", "OK", new System.Numerics.Vector2(0.5f), default, new System.Numerics.Vector2(100, 50), System.Numerics.Vector4.One);
        world.Step();
        button.Press();
        // Other sounds may already be in the list, so only the latest entry is looked at.
        Assert.Equal("Click", backend.Played[^1].Clip.Name);

        LevelEvents.WinLevel();
        Assert.Equal(GameAudio.WinSting, backend.Played[^1].Clip.Name);
        var mixer = AudioMixer.Of(world.Runtime);
        // Read before another frame passes, while the duck has not yet begun to fade, so it serves
        // as the full volume for both comparisons below.
        var full = music.EffectiveVolume;
        // Forty frames are enough for the fade down; the 360 frames further on cover the rest of
        // the duck and the fade back.
        world.Step(40);
        Assert.Equal(0.2f, mixer.MusicDuck, 3);
        Assert.Equal(full * 0.2f, music.EffectiveVolume, 3);
        Assert.True(music.IsPlaying, "the loop goes on under the sting");
        world.Step(60 * 6);
        Assert.Equal(1f, mixer.MusicDuck, 3);
        Assert.Equal(full, music.EffectiveVolume, 3);
    }
}
