using Engine;

namespace Delvrun;

/// <summary>
/// A pooled footprint: fully visible for <see cref="maxTimeAlive"/> seconds, then fading out over
/// <see cref="fadingTime"/> seconds through its material colour's alpha, then handed back to the pool.
/// </summary>
public sealed class Footprint : Behaviour
{
    /// <summary>The footprint's renderer; its material's alpha carries the fade.</summary>
    public MeshRenderer? mesh;

    public float maxTimeAlive = 10f;
    public float timeAlive;
    public float fadingTime = 8f;

    private bool ownMaterial;

    protected override void OnEnable()
    {
        SetAlpha(1f);
        timeAlive = 0;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        timeAlive += dt;
        if (timeAlive >= maxTimeAlive && mesh?.Material is { } m) SetAlpha(m.Color.W - dt / fadingTime);
        if (timeAlive > maxTimeAlive + fadingTime) SceneObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (mesh?.Material is not { } m) return;
        if (!ownMaterial)
        {
            // copies of one template share its material: each footprint fades on its own
            m = m.Clone();
            mesh.Material = m;
            ownMaterial = true;
        }
        var c = m.Color;
        c.W = alpha;
        m.Color = c;
    }
}
