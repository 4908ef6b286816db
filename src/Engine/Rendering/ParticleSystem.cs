using System.Numerics;

namespace Engine;

/// <summary>
/// Emits, moves and ages particles each frame in game time: a rate over time, bursts, start lifetime, speed, size
/// and colour, gravity, a sphere or cone shape, world or local simulation. Code may read and rewrite the live
/// particles with <see cref="GetParticles"/> and <see cref="SetParticles"/>. The host draws them as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour, ICopyAware
{
    private const float Gravity = 9.81f;
    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitCarry;
    // the count of each burst's firings; room for a few bursts is made with the system, so a system first played in
    // play (shown late) makes nothing; burstSlots are the slots in use
    private int[] burstsDone = new int[BurstRoom];
    private int burstSlots;
    private const int BurstRoom = 4;
    private Random random = new(1);

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles a second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];

    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    public ParticleRange StartRotation { get; set; } = 0f;
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Vector4? StartColorAlternative { get; set; }

    /// <summary>Multiplies the size at the end of a particle's life (1 keeps it).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Largest size a particle is drawn at, as a fraction of the view's height (1 leaves sizes alone).</summary>
    public float MaxParticleSize { get; set; } = 1f;

    /// <summary>Fades particles out over their life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Multiplies the pull of gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    /// <summary>
    /// The most particles alive at once. Set, it sizes the particle store for that many at once (up to
    /// <see cref="MaxPresized"/>), so that emitting in play never grows it; left at its default the store grows as needed.
    /// </summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            presized = true;
            Presize();
        }
    }

    private int maxParticles = 1000;
    private bool presized;

    /// <summary>The most particles a store is sized for ahead; beyond it the store grows as particles come.</summary>
    public const int MaxPresized = 10_000;

    private void Presize()
    {
        if (presized) EnsureCapacity(Math.Clamp(maxParticles, 1, MaxPresized));
    }

    /// <summary>Drawn on each particle's quad; null draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Transparent blending of the quads.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Seed of the system's own random numbers (the game's random source is left alone).</summary>
    public int RandomSeed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }
    private int seed = 1;

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    protected internal override void Start()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected internal override void OnEnable() => RenderWorld.AddTo(RenderWorld.Of(Runtime).ParticleSystems, this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).ParticleSystems.Remove(this);

    public void Play()
    {
        if (!playing)
        {
            cycleTime = 0;
            emitCarry = 0;
            if (burstsDone.Length < Bursts.Count) burstsDone = new int[Bursts.Count];
            else Array.Clear(burstsDone);
            burstSlots = Bursts.Count;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Bursts added or removed while playing: the counts of the ones kept hold, the added ones start at none.</summary>
    private void FitBurstSlots()
    {
        if (burstsDone.Length < Bursts.Count) Array.Resize(ref burstsDone, Bursts.Count);
        var from = Math.Min(burstSlots, Bursts.Count);
        Array.Clear(burstsDone, from, Math.Max(burstSlots, Bursts.Count) - from);
        burstSlots = Bursts.Count;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        var t = Transform;
        var toWorld = SimulationSpace == SimulationSpace.World;
        var rotation = t.Rotation;
        var origin = t.Position;
        for (var i = 0; i < n && count < MaxParticles; i++)
        {
            var (pos, dir) = ShapePoint();
            if (toWorld)
            {
                pos = origin + Vector3.Transform(pos * t.LossyScale, rotation);
                dir = Vector3.Transform(dir, rotation);
            }
            var life = MathF.Max(0.0001f, StartLifetime.Pick(random));
            var color = StartColorAlternative is { } alt ? Vector4.Lerp(StartColor, alt, (float)random.NextDouble()) : StartColor;
            EnsureCapacity(count + 1);
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = dir * StartSpeed.Pick(random),
                StartLifetime = life,
                RemainingLifetime = life,
                StartSize = StartSize.Pick(random),
                StartColor = color,
                Rotation = StartRotation.Pick(random),
            };
        }
    }

    /// <summary>Copies the live particles into <paramref name="target"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> target)
    {
        var n = Math.Min(count, target.Length);
        particles.AsSpan(0, n).CopyTo(target);
        return n;
    }

    public int GetParticles(Particle[] target) => GetParticles(target.AsSpan());

    /// <summary>Replaces the live particles; those with no lifetime left are dropped at the next step.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        var n = Math.Min(source.Length, MaxParticles);
        EnsureCapacity(n);
        source[..n].CopyTo(particles);
        count = n;
    }

    public void SetParticles(Particle[] source, int size) => SetParticles(source.AsSpan(0, Math.Min(size, source.Length)));

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>The size and colour of a particle now, after the over-lifetime settings.</summary>
    public (float Size, Vector4 Color) Appearance(in Particle p)
    {
        var age = p.Age01;
        var size = p.StartSize * MathUtil.LerpUnclamped(1f, EndSizeMultiplier, age);
        var color = p.StartColor;
        if (FadeOut) color.W *= 1 - age;
        return (size, color);
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, then movement and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (emitting) EmitOverTime(dt);
    }

    private void EmitOverTime(float dt)
    {
        cycleTime += dt;
        emitCarry += RateOverTime * dt;
        var whole = (int)emitCarry;
        emitCarry -= whole;
        if (whole > 0) Emit(whole);
        if (burstSlots != Bursts.Count) FitBurstSlots();
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            while (burstsDone[i] < Math.Max(1, b.Cycles) && b.Time + burstsDone[i] * b.Interval <= cycleTime && b.Time + burstsDone[i] * b.Interval <= Duration)
            {
                Emit(b.Count);
                burstsDone[i]++;
            }
        }
        if (cycleTime >= Duration)
        {
            if (Looping)
            {
                cycleTime -= Duration;
                Array.Clear(burstsDone);
            }
            else
            {
                emitting = false;
                playing = count > 0;
            }
        }
    }

    private void Age(float dt)
    {
        if (count == 0)
        {
            if (!emitting) playing = false;
            return;
        }
        var g = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
        if (!emitting && count == 0) playing = false;
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        if (Shape == ParticleShape.Sphere)
        {
            var dir = RandomDirection();
            return (dir * ShapeRadius * MathF.Cbrt((float)random.NextDouble()), dir);
        }
        var angle = (float)random.NextDouble() * MathF.PI * 2;
        var r = MathF.Sqrt((float)random.NextDouble());
        var disc = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
        var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
        var d = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1));
        return (disc * ShapeRadius, d);
    }

    private Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
    }

    private void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        Array.Resize(ref particles, Math.Max(n, Math.Min(Math.Max(MaxParticles, 1), particles.Length * 2)));
    }

    void ICopyAware.OnCopied()
    {
        particles = new Particle[16];
        Presize();
        count = 0;
        playing = false;
        emitting = false;
        burstsDone = new int[BurstRoom];
        burstSlots = 0;
        random = new Random(seed);
        Bursts = Bursts.Select(b => new ParticleBurst(b.Time, b.Count, b.Cycles, b.Interval)).ToList();
    }
}
