/*
 * Checks how a collider is fitted to what lies at or below its object: to meshes only, to other
 * colliders only, to both, or to a given list of bounds. The tests place cubes or colliders at
 * known world positions, call one of the fitting methods and compare the collider's local centre
 * and size with values worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Utils;

public class ColliderAutosizeTests
{
    // A unit cube drawn at `at`, scaled by `size`, under `parent`.
    private static void Cube(Transform parent, Vector3 at, Vector3 size)
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, parent, name: "Cube");
        // This is a world position, so the parent's own offset does not add to it.
        cube.Transform.Position = at;
        cube.Transform.LocalScale = size;
    }

    public static TheoryData<string> Kinds => ["box", "sphere", "capsule", "controller"];

    /// <summary>
    /// The last arm takes "controller", and would also take a misspelt kind.
    /// </summary>
    private static Collider Add(SceneObject so, string kind) => kind switch
    {
        "box" => so.AddComponent<BoxCollider>(),
        "sphere" => so.AddComponent<SphereCollider>(),
        "capsule" => so.AddComponent<CapsuleCollider>(),
        _ => so.AddComponent<CharacterController>(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Meshes_below_the_object_are_enclosed_by_centre_and_size(string kind)
    {
        using var h = new Harness();
        var root = h.Object("Root", new Vector3(10, 0, 0));
        // two cubes spanning x 9..13, y -1..1, z -0.5..0.5
        Cube(root.Transform, new Vector3(10, 0, 0), new Vector3(2, 2, 1));
        Cube(root.Transform, new Vector3(12.5f, 0, 0), new Vector3(1, 1, 1));
        var col = Add(root, kind);

        col.AutosizeColliderOnlyMeshes();

        // The meshes' middle is at world x (9 + 13) / 2 = 11, and the root stands at 10, which
        // leaves a local centre of 1.
        Assert.Equal(new Vector3(1, 0, 0), col.Center);
        switch (col)
        {
            case BoxCollider box: Assert.Equal(new Vector3(4, 2, 1), box.Size); break;
            // The radius is half the longest side, 4 / 2. The capsule and the controller below
            // take their height from y, which is 2, and their radius from half the wider x side.
            case SphereCollider sphere: Assert.Equal(2, sphere.Radius); break;
            case CapsuleCollider capsule:
                Assert.Equal(2, capsule.Height);
                Assert.Equal(2, capsule.Radius);
                break;
            case CharacterController controller:
                Assert.Equal(2, controller.Height);
                Assert.Equal(2, controller.Radius);
                break;
        }
    }

    [Fact]
    public void Fitting_to_colliders_leaves_out_the_fitted_one_and_needs_at_least_one_other()
    {
        using var h = new Harness();
        var root = h.Object("Root");
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(7, 7, 7);
        // The only collider present is the one being fitted, which does not count, so the size
        // stays at 7.
        col.AutosizeColliderOnlyColliders();
        Assert.Equal(new Vector3(7, 7, 7), col.Size);

        var child = h.Object("Child", new Vector3(0, 3, 0), root.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        col.AutosizeColliderOnlyColliders();
        Assert.Equal(new Vector3(0, 3, 0), col.Center);
        Assert.Equal(Vector3.One, col.Size);
    }

    [Fact]
    public void The_full_fit_takes_meshes_and_every_collider_and_an_empty_list_changes_nothing()
    {
        using var h = new Harness();
        var root = h.Object("Root");
        Cube(root.Transform, Vector3.Zero, Vector3.One);
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 3; // its own sphere counts in the full fit
        col.AutosizeCollider();
        // The collider's own sphere spans 6 and already encloses the unit cube, so the fit gives
        // back radius 3.
        Assert.Equal(3, col.Radius);

        col.AutosizeColliderToBounds([]);
        col.AutosizeColliderToBounds(null);
        Assert.Equal(3, col.Radius);
        col.AutosizeColliderToBounds([new Bounds(new Vector3(0, 1, 0), new Vector3(2, 4, 2))]);
        // The bounds are 4 high, so the radius is 4 / 2 = 2. It shrinks from 3, because this
        // method does not count the collider's present shape.
        Assert.Equal(2, col.Radius);
        Assert.Equal(new Vector3(0, 1, 0), col.Center);
    }
}
