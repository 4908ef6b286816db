using Corvane.Tutorials;

namespace Delvrun;

/// <summary>Completes its step when the player puts a finger on the joystick.</summary>
public class DragToMoveTutorialCall : StepBehaviour
{
    protected override void StepSubscribeEvents() => JoystickInputManager.onPointerDown += PlayerTouchesScreen;

    protected override void StepUnsubscribeEvents() => JoystickInputManager.onPointerDown -= PlayerTouchesScreen;

    protected override void StartStep() { }

    protected override void EndStep() { }

    private void PlayerTouchesScreen() => Next();
}
