using Engine;

namespace Delvrun;

/// <summary>
/// Switches between the normal view and a close-up of the player by raising the close-up's priority to 11 (above
/// the normal view's 10) or lowering it to 9. The first manager created is <see cref="Instance"/>.
/// </summary>
public sealed class CameraManager : Behaviour
{
    public const int ZoomedPriority = 11;
    public const int UnzoomedPriority = 9;

    private static CameraManager? instance;

    /// <summary>The normal view.</summary>
    public VirtualCamera? mainCamera;

    /// <summary>The close-up of the player.</summary>
    public VirtualCamera? zoomPlayer;

    public static CameraManager? Instance => instance is { IsDestroyed: false } ? instance : null;

    protected override void Awake()
    {
        if (Instance == null) instance = this;
    }

    public void ZoomToPlayer(bool shouldZoom)
    {
        if (zoomPlayer != null) zoomPlayer.Priority = shouldZoom ? ZoomedPriority : UnzoomedPriority;
    }
}
