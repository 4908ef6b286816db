using BenchmarkDotNet.Attributes;
using Corvane.Audio;
using Delvrun.Content;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Synthesising the shipped sounds and music, as the game does once at start-up. Target: the whole set well under
/// the splash's first second (under 100 ms), the effects alone a few milliseconds.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SynthBench
{
    private SoundSO[] sounds = [];
    private MusicSO[] music = [];

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new EngineRuntime();
        var folder = AppContext.BaseDirectory;
        // the content folder sits next to the game's build; look upwards from the benchmark's output
        while (folder != null && !Directory.Exists(Path.Combine(folder, "content", "data", "audio"))) folder = Path.GetDirectoryName(folder);
        runtime.Application.ContentPath = Path.Combine(folder ?? AppContext.BaseDirectory, "content");
        var set = ContentLoader.LoadGame(runtime);
        sounds = set.OfType<SoundSO>().ToArray();
        music = set.OfType<MusicSO>().ToArray();
    }

    [Benchmark]
    public int AllEffects()
    {
        var n = 0;
        foreach (var s in sounds) n += Synth.Render(s).FrameCount;
        return n;
    }

    [Benchmark]
    public int AllMusic()
    {
        var n = 0;
        foreach (var m in music) n += Synth.Render(m).FrameCount;
        return n;
    }
}
