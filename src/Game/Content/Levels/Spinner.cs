using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Turns and gently bobs a pickup's model so it catches the eye.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;
    private Transform? model;
    private Vector3 rest;

    protected override void Start()
    {
        model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (model != null) rest = model.LocalPosition;
    }

    protected override void Update()
    {
        if (model == null) return;
        model.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0), worldSpace: true);
        model.LocalPosition = rest + new Vector3(0, MathF.Sin(Time.GameTime * 3f) * 0.06f, 0);
    }
}
