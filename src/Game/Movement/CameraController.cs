using Engine;

namespace Delvrun;

/// <summary>Zoom operations on the camera manager, for wired callback lists.</summary>
public sealed class CameraController : Behaviour
{
    public void ZoomCamera() => CameraManager.Instance?.ZoomToPlayer(true);

    public void UnZoomCamera() => CameraManager.Instance?.ZoomToPlayer(false);
}
