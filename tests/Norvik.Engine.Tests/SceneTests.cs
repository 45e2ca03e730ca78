/*
 * Checks scene loading, lookup by name, instance ids, layers, component lookup and text messages
 * on real engine objects. The tests build objects with the SceneObject constructor and then reach
 * them through static members such as SceneManager.ActiveScene and SceneObject.Find, so they work
 * on shared engine state. Messages go to a small private component that keeps what it received.
 */
namespace Norvik.Engine.Tests;

public class SceneTests : EngineTest
{
    [Fact]
    public void Loading_a_new_empty_scene_destroys_the_old_objects_except_those_kept()
    {
        var journal = new List<string>();
        var gone = new SceneObject("gone");
        // The list and tag are set before the probe is attached, so callbacks raised by attaching
        // would land in this journal too.
        gone.AddComponent(new Probe { Journal = journal, Tag = "gone" });
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        // The call is made on the child, yet the parent must survive as well, and the child must
        // end up in the scene for kept objects.
        keptChild.DontDestroyOnLoad();

        var scene = SceneManager.LoadNewEmptyScene("Quit");

        Assert.Equal("Quit", SceneManager.ActiveScene.Name);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.True(gone.IsDestroyed);
        // No frame is stepped in this test, so OnDestroy has to run inside the load call, at frame
        // 0.
        Assert.Contains("gone.OnDestroy@0", journal);
        Assert.False(kept.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyOnLoadScene, keptChild.Scene);
        Assert.Same(keptChild, SceneObject.Find("kept-child"));
    }

    [Fact]
    public void Find_takes_active_objects_by_name_or_by_path()
    {
        var root = new SceneObject("Root");
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(root.Transform);
        Assert.Same(leaf, SceneObject.Find("Leaf"));
        Assert.Same(leaf, SceneObject.Find("Root/Leaf"));
        // A path runs from parent to child, so the reversed one finds nothing.
        Assert.Null(SceneObject.Find("Leaf/Root"));
        leaf.SetActive(false);
        Assert.Null(SceneObject.Find("Leaf"));
    }

    [Fact]
    public void Instance_ids_are_unique_among_live_objects_and_never_zero()
    {
        // The first object takes int.MaxValue, so the ids after it must get past the overflow
        // without giving 0 or a duplicate.
        InstanceIds.SetCounter(int.MaxValue - 1);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        Assert.Equal(int.MaxValue, a.InstanceId);
        Assert.NotEqual(0, b.InstanceId);
        // The id of a is read twice, once through its transform, so four entries must hold three
        // distinct values.
        Assert.Equal(3, new[] { a.InstanceId, b.InstanceId, c.InstanceId, a.Transform.SceneObject.InstanceId }.Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_is_0_to_31(int layer)
    {
        // 31 is the highest layer accepted; starting there also shows that a rejected assignment
        // leaves the old value in place.
        var obj = new SceneObject { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
        Assert.Equal(31, obj.Layer);
    }

    [Fact]
    public void Components_are_found_by_type_in_the_order_added()
    {
        var obj = new SceneObject();
        var first = obj.AddComponent<Probe>();
        var second = obj.AddComponent<Probe>();
        Assert.Same(first, obj.GetComponent<Probe>());
        Assert.Equal([first, second], obj.GetComponents<Probe>());
        // Removal must take effect at once, because the next lookup, by base type, expects the
        // second probe without a frame in between.
        SceneObject.DestroyImmediate(first);
        Assert.Same(second, obj.GetComponent<Component>());
    }

    [Fact]
    public void Send_message_by_object_name_delivers_the_text_argument()
    {
        var handler = new SceneObject("SdkEventHandler").AddComponent<MessageTarget>();

        // The result is true when the named object has a method of that name, private ones
        // included; a missing method or object gives false.
        Assert.True(SceneObject.SendMessageTo("SdkEventHandler", "OnLogin", "{\"ok\":1}"));
        Assert.True(SceneObject.SendMessageTo("SdkEventHandler", "Ping", null));
        Assert.False(SceneObject.SendMessageTo("SdkEventHandler", "Missing", "x"));
        Assert.False(SceneObject.SendMessageTo("Nobody", "OnLogin", "x"));

        Assert.Equal(["OnLogin:{\"ok\":1}", "Ping"], handler.Received);
    }

    [Fact]
    public void Send_message_from_another_thread_is_delivered_on_the_main_thread_next_frame()
    {
        var handler = new SceneObject("SdkEventHandler").AddComponent<MessageTarget>();
        // The handler must not run on the calling thread: nothing arrives until the frame is
        // stepped, and the recorded thread id must be the test's own.
        OtherThread.Run(() => SceneObject.SendMessageTo("SdkEventHandler", "OnLogin", "later"));
        Assert.Empty(handler.Received);
        Host.Step(Frame);
        Assert.Equal(["OnLogin:later"], handler.Received);
        Assert.Equal(Environment.CurrentManagedThreadId, handler.Thread);
    }

    private sealed class MessageTarget : Component
    {
        public List<string> Received { get; } = new();

        public int Thread { get; private set; }

        private void OnLogin(string json)
        {
            Thread = Environment.CurrentManagedThreadId;
            Received.Add("OnLogin:" + json);
        }

        private void Ping() => Received.Add("Ping");
    }
}
