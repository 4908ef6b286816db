/*
 * Plays a burst of coin sprites that scatter from one point and then fly to a target. The static
 * Play methods find the live instance and start one Spawn routine per burst; Spawn takes sprites
 * from the pool one at a time and gives each its own Movement routine, which hands the sprite back
 * when it ends. Bursts may overlap and then share the pool, where a sprite's active state is the
 * only mark that it is in use.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>
/// Coin sprites burst out around a screen point (or the screen point of a world point), then fly one after another
/// to a target on the screen. Sprites come from a small pool of its own that grows as a burst needs and shrinks back
/// to <see cref="poolLimit"/>.
/// </summary>
public sealed class CurrencyUI2DExplosion : SingletonBase<CurrencyUI2DExplosion>
{
    /// <summary>Raised when a burst has ended.</summary>
    public static event Action? OnFinishedAnimation;

    /// <summary>Where sprites fly to; the component's own transform when empty.</summary>
    public Transform? spritesMovementTarget;

    public Transform? spritesHolder;
    public SceneObject? spritesTemplate;

    /// <summary>Seconds between two sprites of a burst.</summary>
    public float spriteSpawnPerSecond = 0.25f;

    /// <summary>
    /// Amount that one sprite stands for. With 10 here and a maximum of 50, a value of 95 shows 9
    /// sprites, 4 still shows 1, and 1000 is held to 50.
    /// </summary>
    public int valuePerSprite = 10;
    public int maxNumberOfsprites = 50;
    public AnimationCurve spreadCurve = AnimationCurve.EaseInOut();

    /// <summary>Burst radius as a fraction of the canvas width.</summary>
    public float spreadRange = 0.2f;

    public float spreadDuration = 0.5f;
    public float delayAfterSpread = 0.5f;
    public float spreadSpeed = 2f;
    public AnimationCurve movementCurve = AnimationCurve.EaseInOut();
    public float movementDuration = 0.25f;
    public float movementSpeed = 1f;
    public Canvas? canvas;
    public Vector2 canvasSizeWorld;
    public List<SceneObject> pooledSprites = [];
    /// <summary>
    /// Number of sprites kept for reuse, not a cap on a burst: TakeSprite goes past it when needed.
    /// </summary>
    public int poolLimit = 15;

    protected override bool InitializeSingleton()
    {
        if (!base.InitializeSingleton()) return false;
        canvas = GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            var corners = new Vector3[4];
            canvas.RectTransform.GetWorldCorners(corners);
            // Corners 1 and 2 span the width, 0 and 1 the height. Without a canvas the size stays
            // as it was set, and at zero the sprites do not scatter.
            canvasSizeWorld = new Vector2(Vector3.Distance(corners[1], corners[2]), Vector3.Distance(corners[0], corners[1]));
        }
        return true;
    }

    /// <summary>Number of sprites a burst of this value shows.</summary>
    public int SpriteCount(int value) => Math.Clamp(value / Math.Max(valuePerSprite, 1), 1, Math.Max(maxNumberOfsprites, 1));

    /// <summary>
    /// With no live instance nothing plays and the callback is not called.
    /// </summary>
    public static void PlayAnimationUI(int value, Vector2 screenPosition, Action? callback = null) =>
        Instance?.Play(value, screenPosition, callback);

    public static void PlayAnimationWorld(int value, Vector3 worldPosition, Action? callback = null)
    {
        var live = Instance;
        if (live == null) return;
        var camera = Engine.Camera.MainOf(live.Runtime);
        // Without a main camera the point cannot be projected, so the burst is dropped along with
        // its callback.
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(worldPosition, live.Runtime.Screen);
        live.Play(value, new Vector2(screen.X, screen.Y), callback);
    }

    private void Play(int value, Vector2 screenPosition, Action? callback)
    {
        var rect = GetComponent<RectTransform>();
        // Without a RectTransform the screen coordinates serve directly as world x and y, at this
        // object's depth.
        var start = rect != null ? rect.ScreenToWorldPoint(screenPosition) : new Vector3(screenPosition, Transform.Position.Z);
        StartRoutine(Spawn(start, SpriteCount(value), callback));
    }

    private IEnumerator Spawn(Vector3 start, int count, Action? callback)
    {
        for (var i = 0; i < count; i++)
        {
            var sprite = TakeSprite();
            // With neither a free sprite nor a template the burst ends here, raising no event and
            // calling no callback.
            if (sprite == null) yield break;
            sprite.Transform.SetPositionAndRotation(start, Quaternion.Identity);
            sprite.SetActive(true);
            sprite.Transform.SetAsFirstSibling();
            // Read anew for each sprite, so later ones follow a target that moves, while a sprite
            // already under way keeps its old goal.
            var target = (spritesMovementTarget ?? Transform).Position;
            yield return new WaitForSeconds(spriteSpawnPerSecond);
            // Only the last sprite's flight is waited for. The others started earlier with the
            // same durations, so the finish event and callback come after the whole burst.
            if (i == count - 1) yield return Movement(sprite, start, target, movementDuration);
            else StartRoutine(Movement(sprite, start, target, movementDuration));
        }
        OnFinishedAnimation?.Invoke();
        callback?.Invoke();
    }

    private IEnumerator Movement(SceneObject sprite, Vector3 origin, Vector3 target, float duration)
    {
        var r = spreadRange * canvasSizeWorld.X;
        // x and y are drawn separately, so sprites scatter over a square with sides of 2r, not a
        // circle.
        var burst = origin + new Vector3(Random.Range(-r, r), Random.Range(-r, r), 0);
        var spreadTime = 0f;
        while (spreadTime <= spreadDuration)
        {
            spreadTime += Time.DeltaTime;
            var t = Math.Clamp(spreadCurve.Evaluate(spreadTime * spreadSpeed / duration), 0f, 1f);
            sprite.Transform.Position = origin + (burst - origin) * t;
            yield return null;
        }
        yield return new WaitForSeconds(delayAfterSpread);
        var start = sprite.Transform.Position;
        var journey = 0f;
        // The step that takes journey past duration still runs, and the clamp stops it from
        // overshooting. A movementSpeed below 1 ends the flight before the curve is complete.
        while (journey <= duration)
        {
            journey += Time.DeltaTime;
            var t = Math.Clamp(movementCurve.Evaluate(journey * movementSpeed / duration), 0f, 1f);
            sprite.Transform.Position = start + (target - start) * t;
            yield return null;
        }
        GiveBack(sprite);
    }

    private SceneObject? TakeSprite()
    {
        // Inactive means free, which is why Spawn activates a sprite before its first wait.
        foreach (var s in pooledSprites)
            if (!s.IsDestroyed && !s.ActiveInHierarchy) return s;
        if (spritesTemplate == null) return null;
        var copy = Instantiate(spritesTemplate, spritesHolder ?? Transform);
        copy.SetActive(false);
        pooledSprites.Add(copy);
        return copy;
    }

    private void GiveBack(SceneObject sprite)
    {
        // With 20 pooled sprites and a limit of 15, the first five to return are destroyed and the
        // rest are kept.
        if (pooledSprites.Count <= poolLimit)
        {
            sprite.SetActive(false);
            return;
        }
        pooledSprites.Remove(sprite);
        sprite.Destroy();
    }

    /// <summary>Drops every listener of the static event (between tests and runs).</summary>
    public static void ClearStaticEvents() => OnFinishedAnimation = null;
}
