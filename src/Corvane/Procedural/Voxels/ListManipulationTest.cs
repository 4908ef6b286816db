using System.Numerics;
using Engine;

/// <summary>A small check of list removal: the V key logs the count, removes the first entry and logs the count again.</summary>
public class ListManipulationTest : Behaviour
{
    public List<Vector3> lista = [];

    protected override void Start()
    {
        lista.Add(Vector3.Zero);
        lista.Add(Vector3.One);
        lista.Add(new Vector3(0, 0, 1));
        lista.Add(new Vector3(0, 0, -1));
        lista.Add(new Vector3(0, -1, 0));
        lista.Add(new Vector3(0, 1, 0));
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.V)) return;
        Log.Info(lista.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (lista.Count > 0) lista.RemoveAt(0);
        Log.Info(lista.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
