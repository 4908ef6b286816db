/*
 * Checks that instantiating a template gives a separate, active copy. References to objects inside
 * the template must point to their counterparts in the copy, references to outside objects must
 * stay as they are, and lists and arrays must be new instances. Linker holds one field for each of
 * these cases and counts its Awake calls.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Linker : Behaviour
    {
        public Transform? inside;
        public Linker? sibling;
        public SceneObject? outside;
        public List<Transform> list = [];
        public int[] numbers = [1, 2];
        public int awakes;
        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_remaps_internal_references()
    {
        using var t = new TestScene();
        var outside = t.Object("Outside");
        var template = SceneObject.CreateTemplate("Tpl");
        var child = new SceneObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = template.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.inside = child.Transform;
        a.sibling = b;
        a.outside = outside;
        a.list.Add(child.Transform);
        // Adding components to a template must not wake them; the same count is checked again
        // after the copy is made.
        Assert.Equal(0, a.awakes);

        var copy = t.Runtime.Scenes.Active.CreateObject("tmp").AddComponent<Linker>()
            .Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.GetChild(0);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(cchild, ca.inside);
        Assert.Same(cchild.SceneObject.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outside, ca.outside);
        Assert.Same(cchild, ca.list[0]);
        Assert.NotSame(a.list, ca.list);
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(1, ca.awakes);
        // The copy's root is placed at (5, 0, 0) and the child keeps its local offset (0, 1, 0),
        // giving (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), cchild.Position);
        Assert.Equal(0, a.awakes);
        Assert.False(template.ActiveInHierarchy);
    }
}
