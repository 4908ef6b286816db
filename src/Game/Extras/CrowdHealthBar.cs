using System.Numerics;
using Corvane.Character.Crowd;
using Engine;

namespace Delvrun.Extras;

/// <summary>A small bar over a damaged member: hidden at full health, the fill shrinking as health drops and turning red below half.</summary>
public sealed class CrowdHealthBar : Behaviour
{
    public Health? health;
    public SceneObject? bar;
    public Transform? fill;
    public MeshRenderer? fillRenderer;

    /// <summary>The fill above half health, and below it (shared by every bar).</summary>
    public Material? healthy;
    public Material? hurt;

    protected override void LateUpdate()
    {
        if (health == null || bar == null || fill == null) return;
        var ratio = health.MaxHealth > 0 ? health.CurrentHealth / health.MaxHealth : 0;
        var show = ratio < 0.999f;
        if (bar.ActiveSelf != show) bar.SetActive(show);
        if (!show) return;
        // the bar faces the camera's side of the world (the scene's camera looks along +Z)
        bar.Transform.Rotation = Quaternion.Identity;
        fill.LocalScale = new Vector3(MathF.Max(0.001f, ratio), 1, 1);
        fill.LocalPosition = new Vector3((ratio - 1) * 0.5f, 0, -0.01f);
        var look = ratio >= 0.5f ? healthy : hurt;
        if (fillRenderer != null && look != null && fillRenderer.Material != look) fillRenderer.Material = look;
    }
}
