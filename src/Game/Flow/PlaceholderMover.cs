using System.Numerics;
using Corvane.Levels;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Walks the player of the placeholder levels with the joystick (mouse or touch), the keys or the gamepad, while the
/// level is being played and the game is not paused.
/// </summary>
public class PlaceholderMover : Behaviour
{
    public float speed = 5f;
    public Joystick? joystick;
    public Transform? model;

    private CharacterController? body;
    private bool paused;

    protected override void Awake()
    {
        body = GetComponent<CharacterController>();
        GameState.OnPauseGame += Pause;
        GameState.OnUnPauseGame += Resume;
    }

    protected override void OnDestroy()
    {
        GameState.OnPauseGame -= Pause;
        GameState.OnUnPauseGame -= Resume;
    }

    private void Pause() => paused = true;

    private void Resume() => paused = false;

    protected override void Update()
    {
        var state = LevelEvents.ActualState;
        var playing = state == Corvane.Levels.States.LevelState.STARTED && !paused;
        var steer = joystick != null && joystick.IsActiveAndEnabled
            ? joystick.Direction
            : new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var move = new Vector3(steer.X, 0, steer.Y);
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        if (playing && move.LengthSquared() > 0.0001f)
        {
            var delta = move * speed * Time.DeltaTime;
            if (body != null) body.Move(delta);
            else Transform.Position += delta;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(move, Vector3.UnitY), MathUtil.Clamp01(Time.DeltaTime * 12f));
        }
        if (model != null)
        {
            // a small hop while walking keeps the digger lively
            var hop = playing ? MathF.Abs(MathF.Sin(Time.GameTime * 10f)) * 0.12f * MathUtil.Clamp01(move.Length()) : 0;
            model.LocalPosition = new Vector3(0, hop, 0);
        }
    }
}
