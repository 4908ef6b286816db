/*
 * Checks when and where a walking player leaves footprints, and how a print fades and returns to
 * its pool. Build makes a scene with a print template, a pool and a player whose speed comes only
 * from the Walk modifier. A test sets that speed, runs a physics step and then a frame so that the
 * manager notices the change, and reads the live prints. The last test takes a print straight from
 * the pool and follows its age instead.
 */
using System.Numerics;
using Corvane.Character;
using Delvrun;
using Engine;
using Mover = Delvrun.Mover;

namespace Game.Tests.Digging;

public sealed class FootprintTests
{
    /// <summary>A speed modifier that walks at whatever speed the test sets.</summary>
    private sealed class Walk : Behaviour, ISpeedModifier
    {
        public Vector3 speed;
        /// <summary>
        /// Adds to the speed passed in, so a zero speed changes nothing and the player stands.
        /// </summary>
        public Vector3 ChangeSpeed(Vector3 value) => value + speed;
        public byte GetSpeedPriority() => 0;
    }

    private sealed record World(Harness H, FootprintManager Manager, Walk Walk, SceneObject Template);

    /// <summary>
    /// The timer is the number of seconds between two prints of one walk.
    /// </summary>
    private static World Build(float timer = 0.5f)
    {
        // These are filled in by the scene callback, which has to have run by the time the harness
        // constructor returns, since the record is made from them right after.
        FootprintManager manager = null!;
        Walk walk = null!;
        SceneObject template = null!;
        var h = new Harness(scene =>
        {
            template = SceneObject.CreateTemplate(FootprintManager.PoolName);
            var shape = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, template.Transform, new Material("Print", Vector4.One), "Print");
            template.AddComponent<Footprint>().mesh = shape.GetComponent<MeshRenderer>();
            var pool = scene.CreateObject("Pool").AddComponent<ObjectPool>();
            // The id must equal PoolName, the name by which prints are asked for. The pool starts
            // with a single print.
            pool.objects = [new ObjectDefinition { id = FootprintManager.PoolName, go = template, qty = 1 }];

            var player = scene.CreateObject("Player");
            player.Transform.Position = new Vector3(3, 0, 4);
            // The yaw of 90 degrees turns the player to face +x, so that its left is not simply
            // the world's -x and a mix-up of the two would show.
            player.Transform.EulerAngles = new Vector3(0, 90, 0);
            var body = player.AddComponent<Rigidbody>();
            // Without gravity the player stays at height 0, and the modifier alone moves it.
            body.UseGravity = false;
            walk = player.AddComponent<Walk>();
            var mover = player.AddComponent<Mover>();
            manager = player.AddComponent<FootprintManager>();
            manager.mover = mover;
            manager.footprintTimer = timer;
        });
        return new World(h, manager, walk, template);
    }

    /// <summary>
    /// Oldest print first, so index 0 is the first step of a test. Prints that went back to the
    /// pool are inactive and are not found.
    /// </summary>
    private static List<Footprint> Live(Harness h) =>
        h.Runtime.Scenes.FindObjectsOfType<Footprint>().OrderBy(f => -f.timeAlive).ToList();

    /// <summary>
    /// The directions are ahead, back, to the player's right and a slant, because a walk must be
    /// noticed whatever the sign of its parts.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.2f, 0.3f)]
    public void Walking_any_way_leaves_a_left_footprint_at_once_and_standing_stops_them(float x, float z)
    {
        var w = Build();
        using var _ = w.H;
        // The speed is tiny so that the player stays within the 0.001 tolerance of where the print
        // was made.
        w.Walk.speed = new Vector3(x, 0, z) * 1e-5f;
        w.H.StepPhysics();
        w.H.Step();
        var prints = Live(w.H);
        Assert.Single(prints);
        // left of a player facing +x is +z
        var pos = w.Manager.Transform.Position;
        // The local offset of -0.1 in x turns into +0.1 in z, so with the player at 3, 0, 4 the
        // print belongs at about 3, 0, 4.1.
        Assert.True(Vector3.Distance(pos + Vector3.Transform(new Vector3(-0.1f, 0, 0), w.Manager.Transform.Rotation), prints[0].Transform.Position) < 1e-3f);
        // The print takes the player's facing and not the direction of the walk, which differs
        // between the cases.
        Assert.Equal(90, prints[0].Transform.EulerAngles.Y, 2);
        Assert.True(w.Manager.Stepping);

        w.Walk.speed = Vector3.Zero;
        w.H.StepPhysics();
        w.H.Step();
        Assert.False(w.Manager.Stepping);
        var count = Live(w.H).Count;
        // Two seconds are four timer periods, enough for a wrong print to appear, and far less
        // than a print's life, so none can vanish and hide it.
        w.H.StepSeconds(2);
        Assert.Equal(count, Live(w.H).Count);
    }

    [Fact]
    public void Feet_alternate_and_a_new_walk_starts_with_the_left()
    {
        var w = Build(timer: 0.5f);
        using var _ = w.H;
        var right = w.Manager.Transform.Right * 0.1f;
        Vector3 Offset(Footprint f) => f.Transform.Position - w.Manager.Transform.Position;

        w.Walk.speed = new Vector3(0.001f, 0, 0);
        w.H.StepPhysics();
        w.H.Step();
        // The first print came at once, and half a second is one timer period, which brings the
        // second.
        w.H.StepSeconds(0.5f);
        var prints = Live(w.H);
        Assert.Equal(2, prints.Count);
        // the player barely moves: each print sits 0.1 to its side
        Assert.True(Vector3.Dot(Offset(prints[0]), right) < 0);
        Assert.True(Vector3.Dot(Offset(prints[1]), right) > 0);

        w.Walk.speed = Vector3.Zero;
        w.H.StepPhysics();
        w.H.Step();
        w.Walk.speed = new Vector3(0.001f, 0, 0);
        w.H.StepPhysics();
        w.H.Step();
        var newest = Live(w.H).OrderBy(f => f.timeAlive).First();
        Assert.True(Vector3.Dot(Offset(newest), right) < 0);
    }

    [Fact]
    public void A_walk_after_the_player_was_switched_off_mid_walk_leaves_footprints_again()
    {
        var w = Build(timer: 0.5f);
        using var _ = w.H;
        w.Walk.speed = new Vector3(0.001f, 0, 0);
        w.H.StepPhysics();
        w.H.Step();
        // The speed is left set, so the walk is cut off by the deactivation and not by a stop.
        w.Manager.SceneObject.SetActive(false);
        w.H.StepSeconds(1f);
        var count = Live(w.H).Count;

        w.Manager.SceneObject.SetActive(true);
        w.H.StepPhysics();
        w.H.Step();
        Assert.True(w.Manager.Stepping);
        // Exactly one more print: the walk starts afresh on the first frame and does not wait out
        // a timer period or make up for the second spent inactive.
        Assert.Equal(count + 1, Live(w.H).Count);
    }

    [Fact]
    public void A_footprint_shows_10_seconds_fades_over_8_and_is_back_in_the_pool_after_18_then_starts_opaque()
    {
        var w = Build();
        using var _ = w.H;
        var print = ObjectPool.GetObject(FootprintManager.PoolName, Vector3.Zero)!.GetComponent<Footprint>()!;
        Assert.Equal(10f, print.maxTimeAlive);
        Assert.Equal(8f, print.fadingTime);
        float Alpha() => print.mesh!.Tint.W;
        // The material is kept to show later that the fade did not swap in a copy.
        var shared = print.mesh!.Material;

        w.H.StepSeconds(9.9f);
        Assert.Equal(1f, Alpha());
        // The age is now 14 seconds, 4 into a fade of 8, so half of the opacity is left.
        w.H.StepSeconds(4.1f);
        Assert.Equal(0.5f, Alpha(), 1);
        // the fade is the renderer's own: every footprint keeps the template's one material, so they draw together
        Assert.Same(shared, print.mesh.Material);
        Assert.Equal(1f, shared!.Color.W);
        // At 17.9 seconds the print is still active; the next step takes it to 18.1, past 10 + 8,
        // and it must be switched off.
        w.H.StepSeconds(3.9f);
        Assert.True(print.SceneObject.ActiveSelf);
        w.H.StepSeconds(0.2f);
        Assert.False(print.SceneObject.ActiveSelf);

        // Getting the same object back proves that it was returned for reuse, so its age and tint
        // must have been reset.
        var again = ObjectPool.GetObject(FootprintManager.PoolName, Vector3.Zero)!.GetComponent<Footprint>()!;
        Assert.Same(print, again);
        Assert.Equal(1f, Alpha());
        Assert.Equal(0f, again.timeAlive);
    }
}
