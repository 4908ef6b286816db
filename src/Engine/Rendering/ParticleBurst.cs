namespace Engine;

/// <summary>A number of particles emitted at once, at a time into the system's cycle, repeated a number of times.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }

    public float Time { get; set; }
    public int Count { get; set; }
    public int Cycles { get; set; } = 1;
    public float Interval { get; set; } = 0.01f;
}
