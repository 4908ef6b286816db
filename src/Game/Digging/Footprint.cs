using Engine;

namespace Delvrun;

/// <summary>
/// A pooled footprint: fully visible for <see cref="maxTimeAlive"/> seconds, then fading out over
/// <see cref="fadingTime"/> seconds through its renderer's tint, then handed back to the pool. Every footprint keeps the
/// template's one material, so all of them are drawn together.
/// </summary>
public sealed class Footprint : Behaviour
{
    /// <summary>The footprint's renderer; its tint's alpha carries the fade.</summary>
    public MeshRenderer? mesh;

    public float maxTimeAlive = 10f;
    public float timeAlive;
    public float fadingTime = 8f;

    protected override void OnEnable()
    {
        SetAlpha(1f);
        timeAlive = 0;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        timeAlive += dt;
        if (timeAlive >= maxTimeAlive && mesh != null) SetAlpha(mesh.Tint.W - dt / fadingTime);
        if (timeAlive > maxTimeAlive + fadingTime) SceneObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (mesh == null) return;
        var c = mesh.Tint;
        c.W = MathF.Max(alpha, 0f);
        mesh.Tint = c;
    }
}
