using System.Numerics;
using Corvane.Levels;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Short lessons about the pieces of a level, each taught once in the whole game: the first time the player comes near
/// a piece of its kind while it matters (a buy pad with coins in hand, a chest still shut, a key door, ...), a banner
/// says what to do and a marker bobs over the piece. The lesson hides when it is done (the pad is being paid, the chest
/// is open) and is saved as learnt, or hides unsaved when the player walks away, to come back next time. One lesson
/// shows at a time, never over the first level's own steps. While the "can't dig" balloon is up it has the say: the
/// banner and marker of a lesson about something else are held back (the lesson stays current, is still saved when
/// done, and shows again once the balloon is gone) and no other lesson starts, so the banner never contradicts it.
/// </summary>
public sealed class PieceLessons : Behaviour
{
    public const string KeyPrefix = "Delvrun.Lessons.";

    /// <summary>A lesson about one kind of piece.</summary>
    public sealed class Lesson
    {
        /// <summary>The kind it teaches; the saved key is <see cref="KeyPrefix"/> and this.</summary>
        public required string Id { get; init; }

        public required string Text { get; init; }

        /// <summary>The piece it is about now, or null when no piece of the kind needs it; called each frame.</summary>
        public required Func<Vector3, Transform?> Target { get; init; }

        /// <summary>True once the player did what the lesson asks of <paramref name="target"/>.</summary>
        public required Func<Transform, bool> Done { get; init; }

        /// <summary>How near (world units) the player comes before the lesson shows.</summary>
        public float Radius { get; init; } = 5f;

        /// <summary>True for the lesson about the "can't dig" balloon, the one lesson that shows with it.</summary>
        public bool WithBalloon { get; init; }

        private string? key;

        /// <summary>The saved key, made once: the lessons are looked at every frame.</summary>
        public string Key => key ??= KeyOf(Id);
    }

    public readonly List<Lesson> lessons = [];

    /// <summary>The banner (its text label is <see cref="text"/>) and the marker bobbing over the piece.</summary>
    public SceneObject? banner;
    public Label? text;
    public SceneObject? marker;

    /// <summary>Height of the marker over its piece.</summary>
    public float markerHeight = 2.9f;

    /// <summary>The camera's framing, told to take in the piece while its lesson shows.</summary>
    public CameraFraming? framing;

    /// <summary>The first level's step hints, which lessons wait for.</summary>
    public LessonHints? hints;

    /// <summary>
    /// Whether Start looks for the hints and the framing in the loaded scenes when none was given; the level builder
    /// gives what the level has and turns this off, so a big level is not walked for hints it does not have.
    /// </summary>
    public bool findMissing = true;

    /// <summary>True while the digger's "can't dig" balloon is up, or null when there is none.</summary>
    public Func<bool>? balloonShown;

    /// <summary>The lesson shown, and the piece it points at.</summary>
    public Lesson? Current { get; private set; }
    public Transform? CurrentTarget { get; private set; }

    /// <summary>Raised when a lesson shows, with it.</summary>
    public event Action<Lesson>? OnLessonShown;

    /// <summary>Raised when a lesson is done and saved, with it.</summary>
    public event Action<Lesson>? OnLessonLearnt;

    private float shownAt;

    public static string KeyOf(string id) => KeyPrefix + id;

    public bool IsLearnt(Lesson lesson) => Preferences.GetInt(lesson.Key) == 1;

    protected override void Start()
    {
        if (findMissing)
        {
            hints ??= Runtime.Scenes.FindObjectOfType<LessonHints>();
            framing ??= Runtime.Scenes.FindObjectOfType<CameraFraming>();
        }
        Show(null, null);
    }

    protected override void Update()
    {
        var player = PlayerInventoryManager.Instance;
        if (player == null || !LevelEvents.IsStarted || LevelEvents.IsWon) { if (Current != null) Show(null, null); return; }
        var at = player.Transform.Position;
        var balloon = balloonShown?.Invoke() == true;
        if (Current != null && CurrentTarget != null)
        {
            if (CurrentTarget.IsDestroyed || Current.Done(CurrentTarget))
            {
                Learnt(Current);
                return;
            }
            if (Flat(CurrentTarget.Position - at) > Current.Radius * 1.6f) Show(null, null);
            else
            {
                Reveal(!balloon || Current.WithBalloon);
                Point();
            }
            return;
        }
        if (hints is { IsShowing: true }) return;
        foreach (var lesson in lessons)
        {
            if (IsLearnt(lesson) || balloon && !lesson.WithBalloon) continue;
            var target = lesson.Target(at);
            if (target == null || target.IsDestroyed || lesson.Done(target)) continue;
            if (Flat(target.Position - at) > lesson.Radius) continue;
            Show(lesson, target);
            return;
        }
    }

    /// <summary>A balloon that came up this frame, after this frame's look, holds another lesson back before the frame is drawn.</summary>
    protected override void LateUpdate()
    {
        if (Current is { WithBalloon: false } && balloonShown?.Invoke() == true) Reveal(false);
    }

    private void Reveal(bool shown)
    {
        if (banner != null && banner.ActiveSelf != shown) banner.SetActive(shown);
        if (marker != null && marker.ActiveSelf != shown) marker.SetActive(shown);
    }

    private void Learnt(Lesson lesson)
    {
        Preferences.SetInt(lesson.Key, 1);
        Show(null, null);
        OnLessonLearnt?.Invoke(lesson);
    }

    private void Show(Lesson? lesson, Transform? target)
    {
        Current = lesson;
        CurrentTarget = target;
        shownAt = Time.GameTime;
        if (text != null && lesson != null) text.Text = lesson.Text;
        banner?.SetActive(lesson != null);
        marker?.SetActive(lesson != null);
        if (framing != null) framing.focus = target?.Position;
        if (lesson != null)
        {
            Point();
            OnLessonShown?.Invoke(lesson);
        }
    }

    private void Point()
    {
        if (marker == null || CurrentTarget == null) return;
        var bob = MathF.Sin((Time.GameTime - shownAt) * 5f) * 0.18f;
        marker.Transform.Position = CurrentTarget.Position + new Vector3(0, markerHeight + bob, 0);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The nearest of <paramref name="items"/> to <paramref name="from"/> that <paramref name="wanted"/> keeps.</summary>
    public static Transform? Nearest<T>(ReadOnlySpan<T> items, Vector3 from, Func<T, bool> wanted) where T : Component
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in items)
        {
            if (item.IsDestroyed || !wanted(item)) continue;
            var d = Vector3.DistanceSquared(item.Transform.Position, from);
            if (d < bestDistance) (best, bestDistance) = (item.Transform, d);
        }
        return best;
    }
}
