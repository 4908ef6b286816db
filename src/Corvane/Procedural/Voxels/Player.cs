/*
 * Splits the player's work between two callbacks. Update reads input, edits blocks, turns the view
 * and then moves the cursor blocks, while FixedUpdate turns the stored axes, sprint flag and jump
 * request into one step of movement. Collision has no physics body here: each step asks the world
 * whether points around the player lie in a solid voxel, and cancels the blocked part of the
 * movement. The cursor blocks' positions and active state carry the aimed-at cells from one frame
 * to the clicks of the next.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.Procedural.Voxels;

/// <summary>
/// The block world's first-person player: walking, sprinting, jumping and gravity, held out of solid blocks by point
/// probes; a block cursor found by stepping along the view; the left button breaks the block looked at and the right
/// button places the selected block in front of it.
/// </summary>
public class Player : Behaviour
{
    public bool isGrounded;
    public bool isSprinting;
    public Transform? cam;
    public World? world;
    public float walkSpeed = 3f;
    public float sprintSpeed = 6f;
    public float jumpForce = 5f;
    public float gravity = -9.8f;
    public float playerWidth = 0.15f;
    public float boundsTolerance = 0.1f;
    public float horizontal;
    public float vertical;
    public float mouseHorizontal;
    public float mouseVertical;
    /// <summary>
    /// The movement of one physics step, already multiplied by the step time, not a speed per
    /// second.
    /// </summary>
    public Vector3 velocity;
    /// <summary>
    /// Vertical speed in units per second, carried from step to step; velocity.Y is worked out from
    /// it afresh each time.
    /// </summary>
    public float verticalMomentum;
    /// <summary>
    /// Set in Update and cleared by Jump, so a key press seen in a frame without a physics step is
    /// kept until the next one.
    /// </summary>
    public bool jumpRequest;
    public Transform? highlightBlock;
    public Transform? placeBlock;
    public float checkIncrement = 0.1f;
    public float reach = 8f;
    public Label? selectedBlockText;
    /// <summary>
    /// Starts at 1 because id 0 is air, which Scroll also skips.
    /// </summary>
    public byte selectedBlockIndex = 1;

    /// <summary>How far the view may pitch up or down, in degrees.</summary>
    public float pitchLimit = 89f;

    private bool sprintHeld;
    /// <summary>
    /// The view's pitch in signed degrees, kept here so that Look can clamp it without reading back
    /// an angle that may have wrapped to 0..360.
    /// </summary>
    private float pitch;
    private int settleFrames;

    protected override void Start()
    {
        cam ??= SceneLookup.Named(Runtime, "Main Camera")?.Transform;
        world ??= SceneLookup.Named(Runtime, "World")?.GetComponent<World>();
        Input.CursorLocked = true;
        if (selectedBlockText != null) selectedBlockText.Text = selectedBlockIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cam != null) pitch = NormalisedPitch(cam.LocalEulerAngles.X);
    }

    protected override void OnEnable()
    {
        // the first mouse reading after the pointer is caught jumps; it is not a look
        settleFrames = 2;
        if (cam != null) Input.CursorLocked = true;
    }

    protected override void OnDisable() => Input.CursorLocked = false;

    protected override void Update()
    {
        horizontal = Input.GetAxis("Horizontal");
        vertical = Input.GetAxis("Vertical");
        mouseHorizontal = Input.GetAxis("Mouse X");
        mouseVertical = Input.GetAxis("Mouse Y");
        if (settleFrames > 0)
        {
            settleFrames--;
            mouseHorizontal = mouseVertical = 0;
        }

        var held = Input.GetButton("Sprint");
        // Only a change of the button alters the flag, which is why last frame's state is kept in
        // sprintHeld.
        if (held && !sprintHeld) isSprinting = true;
        else if (!held && sprintHeld) isSprinting = false;
        sprintHeld = held;

        if (isGrounded && Input.GetButtonDown("Jump")) jumpRequest = true;

        var scroll = Input.GetAxis("Mouse ScrollWheel");
        if (scroll != 0) Scroll(scroll);

        if (highlightBlock != null && highlightBlock.SceneObject.ActiveSelf && world != null)
        {
            // Breaking writes id 0, air. A position without a chunk is ignored.
            if (Input.GetMouseButtonDown(0)) world.GetChunkFromVector3(highlightBlock.Position)?.EditVoxel(highlightBlock.Position, 0);
            if (Input.GetMouseButtonDown(1) && placeBlock != null && !Overlaps(placeBlock.Position))
                world.GetChunkFromVector3(placeBlock.Position)?.EditVoxel(placeBlock.Position, selectedBlockIndex);
        }

        // looking turns every frame, so no movement of the mouse is lost between physics steps
        Look();
        // Runs after Look so that the cursor follows this frame's view.
        PlaceCursorBlocks();
    }

    protected override void FixedUpdate()
    {
        CalculateVelocity();
        // Comes after the velocity is worked out, so the jump first moves the player in the next
        // step. With a step of 0.02 s, the momentum of 5 is then 4.804 and the rise about 0.096.
        if (jumpRequest) Jump();
        Transform.Translate(velocity, worldSpace: true);
    }

    private void Scroll(float scroll)
    {
        var count = world?.BlockInfo?.BlockTypes.Length ?? 0;
        if (count < 2) return;
        var index = (int)selectedBlockIndex + (scroll > 0 ? 1 : -1);
        // The choice wraps within 1..count - 1: with five types, up from 4 gives 1 and down from 1
        // gives 4.
        if (index > count - 1) index = 1;
        if (index <= 0) index = count - 1;
        selectedBlockIndex = (byte)index;
        if (selectedBlockText != null) selectedBlockText.Text = world!.BlockInfo!.BlockTypes[selectedBlockIndex].blockName + " block selected";
    }

    private void Look()
    {
        // Yaw turns the whole player and pitch only the camera, so looking up or down does not
        // tilt the walking direction.
        if (mouseHorizontal != 0) Transform.Rotate(new Vector3(0, mouseHorizontal, 0));
        if (cam == null || mouseVertical == 0) return;
        pitch = Math.Clamp(pitch - mouseVertical, -pitchLimit, pitchLimit);
        var e = cam.LocalEulerAngles;
        cam.LocalEulerAngles = new Vector3(pitch, e.Y, e.Z);
    }

    private static float NormalisedPitch(float degrees)
    {
        degrees %= 360f;
        // Brings the angle into -180..180, so a camera stored at 350 starts at -10 and is not
        // thrown to the upper limit by the first clamp.
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>True when a block placed in this cell would close round the player.</summary>
    private bool Overlaps(Vector3 cell)
    {
        var p = Transform.Position;
        var w = playerWidth;
        // Tests a box 1.8 high and playerWidth to each side against the unit cell. The comparisons
        // are strict, so touching is allowed: with the feet at 5, a cell at height 4 does not
        // overlap.
        return p.X + w > cell.X && p.X - w < cell.X + 1 && p.Z + w > cell.Z && p.Z - w < cell.Z + 1 && p.Y < cell.Y + 1 && p.Y + 1.8f > cell.Y;
    }

    private void Jump()
    {
        verticalMomentum = jumpForce;
        isGrounded = false;
        jumpRequest = false;
    }

    private void CalculateVelocity()
    {
        var dt = Time.FixedDeltaTime;
        // Gravity serves as both the acceleration and the falling speed at which it stops being
        // added.
        if (verticalMomentum > gravity) verticalMomentum += dt * gravity;
        var speed = isSprinting ? sprintSpeed : walkSpeed;
        velocity = dt * speed * (Transform.Forward * vertical + Transform.Right * horizontal) + Vector3.UnitY * verticalMomentum * dt;
        // Each axis is cancelled on its own, so a player pushing diagonally into a wall slides
        // along it.
        if ((velocity.Z > 0 && front) || (velocity.Z < 0 && back)) velocity.Z = 0;
        if ((velocity.X > 0 && right) || (velocity.X < 0 && left)) velocity.X = 0;
        // Grounding is decided only while moving down; a rising player keeps the false set by
        // Jump.
        if (velocity.Y < 0) velocity.Y = CheckDownSpeed(velocity.Y);
        else if (velocity.Y > 0) velocity.Y = CheckUpSpeed(velocity.Y);
    }

    private bool Solid(float x, float y, float z) => world != null && world.CheckForVoxel(new Vector3(x, y, z));

    /// <summary>
    /// Probes the four corners of the footprint at the height the feet would reach. A hit cancels
    /// the whole drop instead of shortening it: feet at 10.05 falling 0.1 onto a block whose top is
    /// 10 stay at 10.05.
    /// </summary>
    private float CheckDownSpeed(float downSpeed)
    {
        var p = Transform.Position;
        var w = playerWidth;
        if (Solid(p.X - w, p.Y + downSpeed, p.Z - w) || Solid(p.X + w, p.Y + downSpeed, p.Z - w)
            || Solid(p.X + w, p.Y + downSpeed, p.Z + w) || Solid(p.X - w, p.Y + downSpeed, p.Z + w))
        {
            isGrounded = true;
            return 0;
        }
        isGrounded = false;
        return downSpeed;
    }

    private float CheckUpSpeed(float upSpeed)
    {
        var p = Transform.Position;
        var w = playerWidth;
        // The head is taken as 2 above the feet.
        var y = p.Y + 2f + upSpeed;
        return Solid(p.X - w, y, p.Z - w) || Solid(p.X + w, y, p.Z - w) || Solid(p.X + w, y, p.Z + w) || Solid(p.X - w, y, p.Z + w)
            ? 0
            : upSpeed;
    }

    /// <summary>
    /// This and the next three properties probe along the world's axes, not the player's facing, to
    /// match the signs of velocity.Z and velocity.X. Each tests foot level and one unit higher, so
    /// a wall one block high at either level stops the player.
    /// </summary>
    public bool front
    {
        get
        {
            var p = Transform.Position;
            return Solid(p.X, p.Y, p.Z + playerWidth) || Solid(p.X, p.Y + 1f, p.Z + playerWidth);
        }
    }

    public bool back
    {
        get
        {
            var p = Transform.Position;
            return Solid(p.X, p.Y, p.Z - playerWidth) || Solid(p.X, p.Y + 1f, p.Z - playerWidth);
        }
    }

    public bool left
    {
        get
        {
            var p = Transform.Position;
            return Solid(p.X - playerWidth, p.Y, p.Z) || Solid(p.X - playerWidth, p.Y + 1f, p.Z);
        }
    }

    public bool right
    {
        get
        {
            var p = Transform.Position;
            return Solid(p.X + playerWidth, p.Y, p.Z) || Solid(p.X + playerWidth, p.Y + 1f, p.Z);
        }
    }

    /// <summary>Steps along the view until a solid block: the highlight goes on it and the place marker on the cell before.</summary>
    internal void PlaceCursorBlocks()
    {
        if (cam == null || world == null) return;
        var step = checkIncrement;
        var lastPos = Vector3.Zero;
        var origin = cam.Position;
        var forward = cam.Forward;
        while (step < reach)
        {
            var pos = origin + forward * step;
            // The first solid sample wins. Looking along +X from 2.5 at a block in cell 4, the
            // samples pass through cells 2 and 3, so the highlight goes to 4 and the marker to 3.
            if (world.CheckForVoxel(pos))
            {
                if (highlightBlock != null)
                {
                    highlightBlock.Position = Floor(pos);
                    highlightBlock.SceneObject.SetActive(true);
                }
                if (placeBlock != null)
                {
                    placeBlock.Position = lastPos;
                    placeBlock.SceneObject.SetActive(true);
                }
                return;
            }
            lastPos = Floor(pos);
            step += checkIncrement;
        }
        // Nothing solid within reach: hiding the highlight also makes Update ignore both mouse
        // buttons.
        highlightBlock?.SceneObject.SetActive(false);
        placeBlock?.SceneObject.SetActive(false);
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
}
