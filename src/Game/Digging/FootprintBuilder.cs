using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Adds footprints to a level: the pooled footprint template and the manager on the player's turning model.</summary>
public static class FootprintBuilder
{
    public const float Interval = 0.28f;

    private static readonly Vector4 PrintColor = new(0.28f, 0.2f, 0.12f, 1f);

    public static void Build(LevelBuildContext context)
    {
        if (context.Player == null) return;
        var pool = context.Scene.RootObjects.Select(o => o.GetComponent<ObjectPool>()).FirstOrDefault(p => p != null);
        if (pool == null) return;
        var template = Template();
        // as many as a steady walk leaves in sight at once (each shows, then fades), and two more: the pool never grows in play
        var print = template.GetComponent<Footprint>()!;
        var inSight = (int)MathF.Ceiling((print.maxTimeAlive + print.fadingTime) / Interval) + 2;
        pool.objects = [.. pool.objects, new ObjectDefinition { id = FootprintManager.PoolName, go = template, qty = inSight }];

        // the model turns with the walk while the player's own transform keeps still
        var model = context.Player.GetComponent<Mover>()?.transformToRotate?.SceneObject ?? context.Player;
        var manager = model.AddComponent<FootprintManager>();
        manager.mover = context.Player.GetComponent<Mover>();
        manager.footprintTimer = Interval;
    }

    private static SceneObject Template()
    {
        var t = SceneObject.CreateTemplate(FootprintManager.PoolName);
        // Transparent because Footprint fades by lowering the tint's alpha.
        var material = new Material("Footprint", PrintColor) { Transparent = true, Lit = false };
        var shape = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, t.Transform, material, "Print");
        shape.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        shape.Transform.LocalScale = new Vector3(0.12f, 0.01f, 0.2f);
        var print = t.AddComponent<Footprint>();
        print.mesh = shape.GetComponent<MeshRenderer>();
        // Overrides the component's defaults: 4 seconds fully visible plus 3 fading, so a print is
        // switched off after about 7.
        print.maxTimeAlive = 4f;
        print.fadingTime = 3f;
        return t;
    }
}
