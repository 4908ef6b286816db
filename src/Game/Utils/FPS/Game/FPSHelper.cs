using Engine;

namespace Delvrun;

/// <summary>Sets the application's target frame rate at start.</summary>
public class FPSHelper : Behaviour
{
    public int androidFramerate = 15;
    public int iOSFramerate = 30;

    protected override void Awake() => Runtime.Application.TargetFrameRate = androidFramerate;
}
