namespace Engine.UI;

/// <summary>
/// Settings for a whole branch of UI: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> switches its buttons and sliders off, and <see cref="BlocksRaycasts"/> false lets
/// pointers pass through it. <see cref="IgnoreParentGroups"/> stops the groups above from applying.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at or above an object let it take input.</summary>
    public static bool AllowsInteraction(SceneObject so)
    {
        for (var t = so.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the groups at or above an object.</summary>
    public static float EffectiveAlpha(SceneObject so)
    {
        var a = 1f;
        for (var t = so.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }
}
