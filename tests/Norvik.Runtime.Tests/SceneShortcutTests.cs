/*
 * Checks the static helpers that scripts use to find, add, move, copy and destroy scene objects.
 * Each test builds a small tree on its own engine, mostly with Under, calls a helper and reads the
 * result back from the objects. The clock is stepped only where a helper depends on it: for
 * delayed destruction and for camera movement by delta time.
 */
using System.Numerics;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class SceneShortcutTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own engine and Dispose
    /// ends it.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Child_Peer_and_Get_follow_paths()
    {
        var root = new SceneObject("root");
        var a = Under(root, "a");
        var b = Under(a, "b");
        var sibling = Under(root, "sibling");
        var camera = b.AddComponent<Camera>();

        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Null(Util.Child(root, "a/x"));
        Assert.Same(sibling, Util.Peer(a, "sibling"));
        // Peer searches beside the object, under its parent. The root has no parent, so the answer
        // is null even though it has a child named a.
        Assert.Null(Util.Peer(root, "a"));
        Assert.Same(camera, Util.Get<Camera>(root, "a/b"));
        // The path is found here, but the object has no such component, which also gives null.
        Assert.Null(Util.Get<SpriteRenderer>(root, "a/b"));
    }

    [Fact]
    public void Add_replaces_every_component_of_the_type()
    {
        var obj = new SceneObject();
        var first = obj.AddComponent<TextRenderer>();
        // A second component of the same type, so that replacing only one of them would leave two
        // in the list below.
        obj.AddComponent<TextRenderer>();
        var added = Util.Add<TextRenderer>(obj);
        Assert.True(first.IsDestroyed);
        Assert.Equal([added], obj.GetComponents<TextRenderer>());
    }

    [Fact]
    public void ClearChild_destroys_all_children()
    {
        var root = new SceneObject("root");
        var children = Enumerable.Range(0, 3).Select(i => Under(root, "c" + i)).ToList();
        Util.ClearChild(root.Transform);
        // No step lies between the call and these checks, so the children must be gone at once.
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Object_shortcuts_move_scale_rotate_and_attach()
    {
        var obj = new SceneObject("obj");
        ObjectUtil.SetObjectTransform(obj, 1, 2, 3);
        ObjectUtil.SetScale(obj, 2, 2, 2);
        ObjectUtil.SetObjectRotation(obj.Transform, 0, 0, 90);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(90f, obj.Transform.EulerAngles.Z, 3);
        ObjectUtil.SetActive(obj, false);
        Assert.False(ObjectUtil.GetObjectActive(obj));

        var template = new SceneObject("template");
        template.AddComponent<TextRenderer>().Text = "label";
        Under(template, "inner");
        // The template gets a component and a child so that the checks can tell a deep copy from a
        // shared or shallow one.
        var copy = ObjectUtil.AttachChild(obj, template);
        Assert.Same(obj.Transform, copy.Transform.Parent);
        Assert.Equal("label", copy.GetComponent<TextRenderer>()!.Text);
        Assert.NotSame(template.GetComponent<TextRenderer>(), copy.GetComponent<TextRenderer>());
        Assert.Equal("inner", copy.Transform.GetChild(0).Name);

        ObjectUtil.Destroy(copy);
        // Destruction is checked after one engine step, since it may wait for the end of the
        // frame.
        _host.Step(0.02);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Camera_shortcuts_move_the_main_camera()
    {
        Assert.Null(ObjectUtil.GetCameraTran());
        // An untagged camera is added first, so a helper that took just any camera would return
        // the wrong transform.
        new SceneObject("other").AddComponent<Camera>();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        Assert.Same(main.Transform, ObjectUtil.GetCameraTran());

        ObjectUtil.SetCameraPos(0, 10, 0);
        _host.Step(0.1); // delta time 0.1: the lerp covers half the way
        // The arguments are x and z, and the height of 10 is kept. From (0, 10, 0), half the way
        // to (4, 8) is (2, 10, 4).
        ObjectUtil.LerpCameraPos(4, 8);
        Assert.Equal(new Vector3(2, 10, 4), main.Transform.Position);
        _host.Step(1);
        // Half the way in 0.1 s means a rate of 5 per second, so a whole second would give a
        // factor of 5. It has to be held to 1, or the camera would shoot past the target.
        ObjectUtil.LerpCameraPos(4, 8);
        Assert.Equal(new Vector3(4, 10, 8), main.Transform.Position);
    }

    private static SceneObject Under(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // With false the child keeps its local position, rotation and scale instead of its place
        // in the world.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
