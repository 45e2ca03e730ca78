/*
 * Checks how transforms combine position, rotation and scale through a parent, how children are
 * ordered and found by path, and how parenting affects scene roots and active state. The geometry
 * tests share one parent that is moved, turned and scaled, so an error in the order of these steps
 * shows up as a wrong number. The hierarchy tests build their trees with a small helper that
 * attaches each new object at once.
 */
using System.Numerics;

namespace Norvik.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares with a tolerance because rotation and scaling leave small float errors. Angles are
    /// compared as plain numbers, so 360 would not pass for 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Returns the child still unparented, as each caller chooses how SetParent treats its values.
    /// The parent maps a local point to the world by doubling it, turning it 90 degrees about Z and
    /// adding (10, 0, 0).
    /// </summary>
    private static (Transform Parent, Transform Child) ParentAndChild()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void Set_parent_keeping_the_world_position_changes_the_local_values()
    {
        var (parent, child) = ParentAndChild();
        child.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(1, 0, 0), child.Position);
        // The offset from the parent is (-9, 0, 0); turning it back by 90 degrees gives (0, 9, 0),
        // and dividing by the scale of 2 gives (0, 4.5, 0).
        Near(new Vector3(0, 4.5f, 0), child.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(new Vector3(0, 0, 0), child.EulerAngles);
    }

    [Fact]
    public void Set_parent_keeping_the_local_values_moves_the_object_with_its_parent()
    {
        var (parent, child) = ParentAndChild();
        child.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 0, 0), child.LocalPosition);
        // Local (1, 0, 0) turns into (0, 1, 0), doubles to (0, 2, 0) and is moved by 10 along X.
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void World_position_set_under_a_parent_is_read_back()
    {
        var (parent, child) = ParentAndChild();
        child.SetParent(parent, false);
        child.Position = new Vector3(3, 4, 5);
        Near(new Vector3(3, 4, 5), child.Position);
        Near(new Vector3(7, 8, 9), child.TransformPoint(child.InverseTransformPoint(new Vector3(7, 8, 9))));
    }

    /// <summary>
    /// Empty path segments are skipped, so a//b/ gives b and an empty path gives the starting
    /// transform. Each step looks at direct children only, which is why b alone gives null although
    /// a has a child of that name.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a", "a")]
    [InlineData("a/b2", "b2")]
    [InlineData("a//b/", "b")]
    [InlineData("", "root")]
    [InlineData("a/x", null)]
    [InlineData("b", null)]
    public void Find_follows_a_slash_separated_path_of_child_names(string path, string? expected)
    {
        var root = new SceneObject("root").Transform;
        var a = Child(root, "a");
        var b = Child(a, "b");
        Child(a, "b2");
        Child(b, "c");

        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Children_are_ordered_and_reached_by_index()
    {
        var root = new SceneObject("root").Transform;
        var first = Child(root, "first");
        var second = Child(root, "second");
        Assert.Equal(2, root.ChildCount);
        Assert.Same(first, root.GetChild(0));
        second.SetSiblingIndex(0);
        Assert.Same(second, root.GetChild(0));
        // With two children the valid indexes are 0 and 1, so an index equal to the count is
        // already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(2));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var root = new SceneObject("root").Transform;
        var child = Child(root, "child");
        // Either call would close a loop in the hierarchy, so a transform is refused as its own
        // parent too.
        Assert.Throws<ArgumentException>(() => root.SetParent(child));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    public void Euler_angles_round_trip_through_the_quaternion(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared. The angles are not, as different triples can describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Parenting_moves_roots_between_the_scene_and_the_hierarchy_and_inherits_active_state()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);

        parent.SetActive(false);
        // The child keeps its own flag while an inactive parent hides it, so detaching it makes it
        // active again without a SetActive call.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
    }

    /// <summary>
    /// Keeps the local values on attaching. The ordering test relies on each new child being placed
    /// after the earlier ones.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }
}
