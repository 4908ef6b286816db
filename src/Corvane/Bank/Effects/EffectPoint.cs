using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.Bank.Effects;

/// <summary>
/// Where an effect's particles start or land for a transform. Particles live in the 3D world, while an on-screen
/// anchor (a UI element, whose world position is in screen pixels) is not: such an anchor stands for the point
/// a little in front of the main camera that shows at the anchor's place on the screen.
/// </summary>
public static class EffectPoint
{
    /// <summary>How far in front of the camera the particles meet an on-screen anchor, in world units.</summary>
    public const float ScreenAnchorDistance = 3f;

    public static Vector3 Of(Transform transform)
    {
        if (transform.GetComponent<RectTransform>() == null) return transform.Position;
        var runtime = transform.SceneObject.Scene?.Runtime;
        var camera = runtime == null ? null : Camera.MainOf(runtime);
        if (camera == null) return transform.Position;
        var screen = transform.Position;
        return camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), runtime!.Screen).GetPoint(ScreenAnchorDistance);
    }
}
