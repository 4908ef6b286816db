/*
 * Names six basic shapes as plain values; holds no geometry.
 */
namespace Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
