namespace Engine;

/// <summary>Where input comes from: the window's devices, or a script in tests and the autoplay.</summary>
public interface IInputSource
{
    /// <summary>Fills the state with what the devices report now.</summary>
    void Sample(InputState state);
}
