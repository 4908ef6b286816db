namespace Engine;

/// <summary>
/// A routine body told when its routine is stopped before it ends (by <see cref="Routine.Stop"/>, by its host's
/// routines being stopped, or by its host being deactivated or destroyed). A body used again for routine after
/// routine learns this way that it is free, as it learns it from its own last step when it ends.
/// </summary>
public interface IRoutineStopAware
{
    /// <summary>Called once, after the routine was stopped; the body is no longer stepped.</summary>
    void RoutineStopped();
}
