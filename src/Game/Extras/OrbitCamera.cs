/*
 * Turns yaw, pitch and distance into a camera position each LateUpdate, after input has changed
 * them, and keeps the camera facing target.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>A camera that circles a point, turning slowly on its own; dragging with the right mouse button turns it, the wheel zooms.</summary>
public class OrbitCamera : Behaviour
{
    public Vector3 target;
    public float distance = 30f;
    public float minDistance = 8f;
    public float maxDistance = 80f;
    public float yaw = 35f;
    public float pitch = 32f;
    public float autoTurn = 6f;
    public bool zoomWithWheel = true;

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Input.GetMouseButton(1))
        {
            yaw += Input.GetAxis("Mouse X") * 3f;
            // The 5 to 85 degree range keeps the camera above the target and short of straight
            // overhead.
            pitch = Math.Clamp(pitch - Input.GetAxis("Mouse Y") * 3f, 5f, 85f);
        }
        else if (Time.TimeScale > 0) yaw += autoTurn * dt;
        if (zoomWithWheel)
        {
            var wheel = Input.GetAxis("Mouse ScrollWheel");
            // Zoom is proportional: a wheel step of 0.1 at distance 30 gives 27.6.
            if (wheel != 0) distance = Math.Clamp(distance * (1f - wheel * 0.8f), minDistance, maxDistance);
        }
        Place();
    }

    public void Place()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, pitch * MathUtil.Deg2Rad, 0);
        // Before rotation the camera sits behind the target on negative Z, so a positive pitch
        // lifts it.
        var offset = Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        Transform.Position = target + offset;
        Transform.LookAt(target);
    }
}
