/*
 * Drives a test scene through HeadlessHost and checks when the loop ends: after a set number of
 * frames, or when the game asks to quit.
 */
using Engine.Tests.Core;

namespace Engine.Tests.App;

public class HeadlessHostTests
{
    private sealed class QuitWatcher : Behaviour
    {
        public int Quits;
        protected internal override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Runs_the_asked_frames_at_the_fixed_length_then_quits_once()
    {
        using var t = new TestScene();
        var watcher = t.Object().AddComponent<QuitWatcher>();
        var host = new HeadlessHost();

        host.Run(t.Runtime, new HostOptions { Frames = 30, FixedFrame = 0.05f });

        Assert.Equal((30, 30), (host.Timings.Frames, t.Runtime.Time.FrameCount));
        // 30 frames of 0.05 s give 1.5 s, compared to four decimals because float steps add up
        // inexactly.
        Assert.Equal(1.5f, t.Runtime.Time.RealTime, 4);
        Assert.Equal(1, watcher.Quits);
    }

    [Fact]
    public void Stops_at_the_end_of_the_frame_in_which_the_game_asked_to_quit()
    {
        using var t = new TestScene();
        var quitter = t.Object().AddComponent<ActionBehaviour>();
        // The request comes inside frame 7, which still finishes; no eighth begins, so the count
        // stays 7.
        quitter.OnUpdate = () => { if (t.Runtime.Time.FrameCount == 7) t.Runtime.Application.Quit(); };

        var host = new HeadlessHost();
        host.Run(t.Runtime, new HostOptions());

        Assert.Equal(7, t.Runtime.Time.FrameCount);
    }
}
