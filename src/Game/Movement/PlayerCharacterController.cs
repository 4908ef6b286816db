/*
 * Walks the body by setting its velocity once per physics step from the joystick. A short ray
 * along the movement direction decides between stopping and walking, and the same direction drives
 * the animator, the facing and the particles.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A self-contained controller that walks the character where the joystick points, stopping at walls just ahead,
/// without the modifier pipeline.
/// </summary>
public sealed class PlayerCharacterController : Behaviour
{
    public float speed = 2f;
    public Rigidbody? rigidBody;
    public int wallsLayer;
    public float wallDetectionRange = 0.3f;
    public Animator? animator;
    public ParticleSystem? movementParticles;

    protected override void FixedUpdate()
    {
        if (rigidBody == null) return;
        var i = JoystickInputManager.GetInput();
        var raw = new Vector3(i.X, rigidBody.Velocity.Y, i.Y);
        // Normalizing a zero vector would give NaN, hence the check. The length of d is therefore
        // 1 or 0: with no vertical velocity, input (0.3, 0) walks at the same full speed as (1,
        // 0).
        var d = raw.LengthSquared() > 0 ? Vector3.Normalize(raw) : Vector3.Zero;
        var hit = d != Vector3.Zero && Runtime.Physics.Raycast(Transform.Position, d, out _, wallDetectionRange, wallsLayer);
        if (hit || i.LengthSquared() < 1e-10f)
        {
            animator?.SetBool("Walk", false);
            rigidBody.Velocity = Vector3.Zero;
        }
        else
        {
            if (animator != null)
            {
                animator.SetBool("Walk", true);
                animator.SetFloat("MovementSpeed", d.Length());
            }
            rigidBody.Velocity = speed * d;
            var flat = new Vector3(d.X, 0, d.Z);
            // Only the horizontal part sets the facing, so vertical velocity can't tilt the
            // character.
            if (flat.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        }
        if (movementParticles != null)
        {
            var moving = d.Length() > 0.8f;
            if (moving && !movementParticles.IsEmitting) movementParticles.Play();
            else if (!moving && movementParticles.IsEmitting) movementParticles.Stop();
        }
    }
}
