using System.Numerics;

namespace Engine;

/// <summary>The sun: light along its transform's forward, with a colour and strength, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Vector4 Color { get; set; } = new(1f, 0.97f, 0.9f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface from all around.</summary>
    public Vector4 Ambient { get; set; } = new(0.45f, 0.5f, 0.58f, 1f);

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.AddTo(RenderWorld.Of(Runtime).Lights, this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lights.Remove(this);
}
