using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>The pieces every playable scene sets up the same way: the sun, the main camera and a camera that follows a target.</summary>
public static class SceneKit
{
    public static readonly Vector4 Sky = new(0.55f, 0.8f, 0.98f, 1f);

    /// <summary>The one directional light: from high up on the left, with a cool ambient so shadowed faces still read.</summary>
    public static DirectionalLight Sun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;
        light.Ambient = new Vector4(0.58f, 0.6f, 0.68f, 1f);
        return light;
    }

    /// <summary>The camera that draws the scene, driven by the virtual cameras through its brain.</summary>
    public static Camera MainCamera(Scene scene, Vector4? background = null, float fieldOfView = 50, float farClip = 200)
    {
        var camera = scene.CreateObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClip = farClip;
        cam.BackgroundColor = background ?? Sky;
        camera.AddComponent<CameraBrain>();
        return cam;
    }

    /// <summary>A virtual camera that keeps <paramref name="offset"/> from <paramref name="target"/> and looks at it.</summary>
    public static VirtualCamera Follow(Scene scene, string name, Transform target, Vector3 offset, float damping)
    {
        var rig = scene.CreateObject(name);
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.FollowOffset = offset;
        vcam.Damping = damping;
        return vcam;
    }
}
