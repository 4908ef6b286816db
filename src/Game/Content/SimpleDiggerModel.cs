/*
 * Hangs a simple digger figure, facing +Z, directly under the given transform. It adds shapes
 * only, with no root of its own and nothing returned, so a second call on the same parent adds a
 * second figure.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// The small digger of the test and stand-in scenes, built from primitives: body, helmet, eyes and, if asked, a
/// shovel at its side. The real levels use the fuller model of <see cref="PlayerFactory"/>.
/// </summary>
public static class SimpleDiggerModel
{
    public static void Build(Transform parent, bool withShovel = true)
    {
        var body = new Material("Digger", new Vector4(1f, 0.45f, 0.25f, 1f));
        var helmet = new Material("Helmet", new Vector4(1f, 0.85f, 0.15f, 1f));
        var white = new Material("Eyes", Vector4.One);
        var dark = new Material("Pupils", new Vector4(0.1f, 0.1f, 0.15f, 1f));
        // Body, helmet and eyes are siblings under the parent, so the body's uneven scale does not
        // distort the others.
        var b = PrimitiveMeshes.CreateObject(PrimitiveType.Capsule, parent, body, "Body");
        b.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        b.Transform.LocalScale = new Vector3(0.9f, 0.45f, 0.9f);
        var h = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, parent, helmet, "Helmet");
        h.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        h.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.8f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, parent, white, "Eye");
            // The sign of side mirrors the eye, giving x = -0.16 and 0.16.
            eye.Transform.LocalPosition = new Vector3(0.16f * side, 0.85f, 0.36f);
            eye.Transform.LocalScale = new Vector3(0.2f);
            var pupil = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, eye.Transform, dark, "Pupil");
            // Measured in the eye's scale of 0.2, so 0.35 is 0.07 forward and the pupil is 0.1
            // wide.
            pupil.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
            pupil.Transform.LocalScale = new Vector3(0.5f);
        }
        // The shovel must stay the last part built, as this return skips what follows.
        if (!withShovel) return;
        var shovel = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, parent, new Material("Shovel", new Vector4(0.75f, 0.8f, 0.9f, 1f)), "Shovel");
        shovel.Transform.LocalPosition = new Vector3(0.55f, 0.6f, 0.3f);
        shovel.Transform.LocalScale = new Vector3(0.12f, 0.5f, 0.3f);
    }
}
