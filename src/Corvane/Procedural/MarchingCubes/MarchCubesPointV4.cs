using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// The marker of one grid point of a <see cref="MarchCubesV4"/> chunk: any collider that enters its trigger volume
/// switches the point on. The marker of point (4, 4, 4) also answers the V key, for trying a change by hand.
/// </summary>
public class MarchCubesPointV4 : Behaviour
{
    public Vector3Int pointIndex;
    public MarchCubesV4? marchScript;

    private static readonly Vector3Int DebugPoint = new(4, 4, 4);

    protected override void Update()
    {
        if (pointIndex != DebugPoint || !Input.GetKeyDown(Key.V)) return;
        Log.Info("Just got here");
        marchScript?.ProcessChangedPoint(pointIndex);
    }

    protected override void OnTriggerEnter(Collider other) => marchScript?.ProcessChangedPoint(pointIndex);
}
