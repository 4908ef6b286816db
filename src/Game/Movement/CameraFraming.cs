using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// The point the level camera follows: a little ahead of the digger, further ahead the way it is going (so the dirt
/// it digs is in view), and held back at the level's edges so the view stops at the level instead of showing the
/// empty ground beyond it (across, the level's sides stay in view down to its nearest row on screen), while the
/// digger itself stays inside the view. A level narrower (or shallower) than the
/// view is kept centred on that axis.
/// </summary>
public sealed class CameraFraming : Behaviour
{
    public Transform? player;

    /// <summary>Where the camera looks, relative to the digger, when it stands still.</summary>
    public Vector3 lead = new(0, 0, 2f);

    /// <summary>How far ahead of a moving digger the view leads, in world units, and how fast the lead follows.</summary>
    public float lookAhead = 1.2f;
    public float lookAheadSharpness = 3f;

    /// <summary>The level's ground, in world units (x and z); the view keeps inside it, grown by <see cref="margin"/>.</summary>
    public Vector2 boundsMin;
    public Vector2 boundsMax;
    public float margin = 0.5f;

    /// <summary>
    /// How much of the view the digger keeps from the view's edges, in world units (at its feet); more from the bottom,
    /// where the lesson banners are, and from the top, where its body reaches further up the screen than its feet.
    /// </summary>
    public float playerMargin = 1.5f;
    public float playerMarginBottom = 2.4f;
    public float playerMarginTop = 3f;

    /// <summary>The camera's position relative to the point it looks at (the follow offset of the view).</summary>
    public Vector3 cameraOffset = new(0, 11.5f, -7.5f);

    /// <summary>A point the view should also take in (the piece a lesson is about), or null.</summary>
    public Vector3? focus;

    /// <summary>How far the look point moves from the digger toward <see cref="focus"/> (0 to 1).</summary>
    public float focusShare = 0.45f;

    /// <summary>
    /// A piece the view keeps in while the digger is still near where the level started it (the stall it needs
    /// first), or null; it lets go over <see cref="startReach"/> more world units once the digger is that far out.
    /// </summary>
    public Vector3? startPiece;
    public float startReach = 2f;

    /// <summary>The room kept beside <see cref="startPiece"/>, in world units, for its sign, which is wider than it.</summary>
    public float startPieceMargin = 1.2f;

    private Vector3? startAt;
    private Vector3 ahead;
    private Vector3 towardFocus;
    private Vector3 lastPlayer;
    private bool hasLast;

    protected override void Start() => Frame(snap: true);

    protected override void Update() => Frame(snap: false);

    private void Frame(bool snap)
    {
        if (player == null || player.IsDestroyed) return;
        var p = player.Position;
        var dt = Time.DeltaTime;
        if (hasLast && dt > 0 && !snap)
        {
            var v = (p - lastPlayer) / dt;
            v.Y = 0;
            var speed = v.Length();
            var want = speed > 0.5f ? v / speed * lookAhead : ahead;
            var k = 1f - MathF.Exp(-lookAheadSharpness * dt);
            ahead = Vector3.Lerp(ahead, want, k);
        }
        lastPlayer = p;
        hasLast = true;
        startAt ??= p;
        var wantFocus = focus is { } f ? new Vector3(f.X - p.X, 0, f.Z - p.Z) * focusShare : Vector3.Zero;
        towardFocus = snap ? wantFocus : Vector3.Lerp(towardFocus, wantFocus, 1f - MathF.Exp(-2.5f * dt));
        var target = p + lead + ahead + towardFocus;
        Transform.Position = Clamp(target, p);
    }

    /// <summary>The look point held so the view stays on the level and keeps the digger in it.</summary>
    public Vector3 Clamp(Vector3 target, Vector3 playerAt)
    {
        var (left, _, near, far) = Reach();
        var min = boundsMin - new Vector2(margin);
        var max = boundsMax + new Vector2(margin);
        target.Z = Axis(target.Z, min.Y + near, max.Y - far);
        // the digger stays in the view even when the view would rather stay on the level
        target.Z = Math.Clamp(target.Z, playerAt.Z - far + playerMarginTop, MathF.Max(playerAt.Z - far + playerMarginTop, playerAt.Z + near - playerMarginBottom));
        // across, at the nearest row of the level in view: rows nearer the camera see a narrower strip, so holding
        // the edge at the look point's row alone would hide the level's near corners (where a stall may stand)
        var nearRow = SideAt(target.Z - MathF.Max(target.Z - near, min.Y), left);
        target.X = Axis(target.X, min.X + nearRow, max.X - nearRow);
        if (startPiece is { } piece && startAt is { } start)
        {
            var away = Vector2.Distance(new Vector2(playerAt.X, playerAt.Z), new Vector2(start.X, start.Z));
            var hold = Math.Clamp(2f - away / MathF.Max(startReach, 0.01f), 0f, 1f);
            var room = SideAt(target.Z - piece.Z, left) - startPieceMargin;
            var held = room > 0 ? Math.Clamp(target.X, piece.X - room, piece.X + room) : piece.X;
            target.X += (held - target.X) * hold;
        }
        // across, at the digger's own row: a digger nearer the camera than the look point sees a narrower strip
        var side = SideAt(target.Z - playerAt.Z, left);
        target.X = Math.Clamp(target.X, playerAt.X - side + playerMargin, MathF.Max(playerAt.X - side + playerMargin, playerAt.X + side - playerMargin));
        return target;
    }

    /// <summary>
    /// Half the view's width on the ground at a row <paramref name="towardCamera"/> world units nearer the camera than
    /// the look point, where the look point's row is <paramref name="atLook"/> wide each way.
    /// </summary>
    private float SideAt(float towardCamera, float atLook)
    {
        var distance = cameraOffset.Length();
        if (distance <= 0) return atLook;
        var back = new Vector2(cameraOffset.X, cameraOffset.Z).Length();
        // the row's depth along the camera's view, against the look point's
        var depth = MathF.Max(0.1f * distance, distance - towardCamera * back / distance);
        return atLook * depth / distance;
    }

    private HudLayout? hud;

    /// <summary>The scene's HUD layout, looked for again only when the one found is gone (this runs every frame).</summary>
    private HudLayout? Hud()
    {
        if (Scene == null) return null;
        if (hud == null || hud.IsDestroyed || hud.Scene != Scene) hud = HudLayout.Of(Scene);
        return hud;
    }

    private static float Axis(float value, float low, float high) => low <= high ? Math.Clamp(value, low, high) : (low + high) / 2;

    /// <summary>
    /// How far the view reaches on the ground from the look point: to the left and right (at the look point's row),
    /// toward the camera (the bottom of the screen) and away from it (the top), for the main camera at this window shape.
    /// </summary>
    public (float Left, float Right, float Near, float Far) Reach()
    {
        var camera = Camera.MainOf(Runtime);
        var screen = Runtime.Screen;
        var fov = (camera?.FieldOfView ?? 50f) * MathF.PI / 180f;
        var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 16f / 9f;
        var distance = cameraOffset.Length();
        var pitch = MathF.Atan2(cameraOffset.Y, new Vector2(cameraOffset.X, cameraOffset.Z).Length());
        var half = fov / 2;
        var height = cameraOffset.Y;
        var back = new Vector2(cameraOffset.X, cameraOffset.Z).Length();
        // rays through the bottom and top of the screen meet the ground this far from the point below the camera
        var nearGround = height / MathF.Tan(MathF.Min(pitch + half, 1.55f));
        // the top of the view that counts ends at the HUD's bottom edge
        var top = half;
        var hud = Hud();
        if (hud?.Canvas is { } canvas && screen.Height > 0)
        {
            var covered = Math.Clamp(hud.Bottom * canvas.ScaleFactor / screen.Height, 0f, 0.6f);
            top = MathF.Atan((1 - 2 * covered) * MathF.Tan(half));
        }
        var farAngle = pitch - top;
        var farGround = farAngle > 0.05f ? height / MathF.Tan(farAngle) : 200f;
        var near = MathF.Max(0, back - nearGround);
        var far = MathF.Max(0, farGround - back);
        var side = distance * MathF.Tan(half) * aspect;
        return (side, side, near, far);
    }
}
