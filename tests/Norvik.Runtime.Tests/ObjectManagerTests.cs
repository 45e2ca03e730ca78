/*
 * Drives an ObjectManager through pooling, delayed recycling, timed destruction and operations by
 * id, with fake templates that count what is instantiated and held. An object is created or taken
 * from its template's pool by CreateOrGetObj, goes back through a recycle call, and is destroyed
 * by a periodic check if it stays there too long. Time moves only through Play, so a test that
 * needs a delay or a check to happen must call it; a recycle with delay 0 works within the call.
 * The log capture matters as much as the return values, because bad ids are reported there.
 */
using System.Numerics;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

/// <summary>The scene object manager on a manual clock: the scripts' part (OnUpdate every frame) is played by <see cref="Play"/>.</summary>
public sealed class ObjectManagerTests : IDisposable
{
    private const string Knight = "prefabs/units/knight";
    /// <summary>
    /// A quarter is exact in binary, so summed frames land exactly on whole seconds and tests can
    /// check the frame before a deadline and the deadline itself.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly EngineHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TestTemplates _templates = new();
    private readonly ObjectManager _om;

    public ObjectManagerTests()
    {
        _om = new ObjectManager { Templates = _templates };
        _om.Init();
    }

    public void Dispose()
    {
        // Objects are destroyed while the engine host still exists; the host goes last.
        _om.DestroyAll();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>Frames of a quarter second, each followed by the scripts' OnUpdate, until game time has moved by seconds.</summary>
    private void Play(double seconds)
    {
        // The engine steps first, so game time has already moved when the manager looks for due
        // work. Play(1.75) runs 1.75 / 0.25 = 7 frames.
        for (int i = 0; i < Math.Round(seconds / Frame); i++)
        {
            _host.Step(Frame);
            _om.OnUpdate(Frame);
        }
    }

    /// <summary>
    /// Only for ids the manager still knows: an unknown id gives null and logs a complaint, while a
    /// destroyed object whose entry remains is still returned.
    /// </summary>
    private SceneObject Obj(int id) => _om.GetObjById(id)!;

    [Fact]
    public void Recycled_objects_are_parked_and_handed_out_last_first()
    {
        int a = _om.CreateOrGetObj(Knight), b = _om.CreateOrGetObj(Knight);
        Assert.NotEqual(0, a);
        Assert.NotEqual(a, b);
        var objA = Obj(a);
        _om.RecycleObj(a, 0, false);
        _om.RecycleObj(b, 0, false);

        Assert.False(objA.ActiveSelf);
        // Parking sets all three coordinates to 10000, besides deactivating the object.
        Assert.Equal(new Vector3(10000), objA.Transform.Position);
        Assert.Null(objA.Transform.Parent);
        Assert.Equal(2, _om.GetPoolCount(Knight));
        // The pool works as a stack: b went in last and comes out first, then a. The next request
        // finds the pool empty and instantiates, so five requests in total cost three instances.
        Assert.Equal(b, _om.CreateOrGetObj(Knight));
        Assert.Equal(a, _om.CreateOrGetObj(Knight));
        Assert.True(objA.ActiveSelf);
        Assert.NotEqual(b, _om.CreateOrGetObj(Knight));
        Assert.Equal(3, _templates.Instantiated);
        Assert.Equal(3, _om.Count);
    }

    [Fact]
    public void Recycling_without_parent_moves_the_object_under_the_pool_root_and_recycling_twice_pools_once()
    {
        int parent = _om.CreateOrGetObj("prefabs/world/castle"), id = _om.CreateOrGetObj(Knight);
        _om.SetParentById(id, parent);
        _om.RecycleObjWithOutParent(id, 0);
        // The object is already pooled, so this second call must neither add another pool entry
        // nor move it away from the pool root.
        _om.RecycleObj(id, 0, true);

        Assert.Equal("ObjectPool", Obj(id).Transform.Parent!.Name);
        Assert.Equal(1, _om.GetPoolCount(Knight));
    }

    [Fact]
    public void A_deferred_recycle_leaves_the_object_as_it_is_until_its_second_comes()
    {
        int id = _om.CreateOrGetObj(Knight);
        _om.SetPos(id, 1, 2, 3);
        _om.RecycleObj(id, 2, false);
        // Seven frames end at 1.75, one short of the due time. The eighth lands exactly on 2, so
        // an entry is due when the time equals its deadline, not only after it.
        Play(1.75);
        Assert.True(Obj(id).ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), Obj(id).Transform.Position);
        Assert.Equal(0, _om.GetPoolCount(Knight));
        Play(0.25);
        Assert.False(Obj(id).ActiveSelf);
        Assert.Equal(1, _om.GetPoolCount(Knight));
    }

    [Fact]
    public void An_earlier_deferred_recycle_does_not_wait_for_a_later_one_and_a_negative_one_is_due_at_once()
    {
        int late = _om.CreateOrGetObj(Knight), early = _om.CreateOrGetObj(Knight), past = _om.CreateOrGetObj(Knight);
        // The entry due at 10 is queued before the one due at 1. Handling them in order of
        // insertion would leave the early one stuck behind the late one.
        _om.RecycleObj(late, 10, false);
        _om.RecycleObj(early, 1, false);
        Play(1);
        Assert.False(Obj(early).ActiveSelf);
        Assert.True(Obj(late).ActiveSelf);

        _om.RecycleObj(past, -3, false);
        Play(0.25);
        Assert.False(Obj(past).ActiveSelf);
    }

    [Fact]
    public void A_pooled_object_is_destroyed_at_the_first_check_five_seconds_on_and_its_template_released()
    {
        int id = _om.CreateOrGetObj(Knight);
        var obj = Obj(id);
        _om.RecycleObj(id, 0, false);
        Play(5.75); // checks at 3 (too early) and 6
        Assert.Equal(1, _om.Count);
        Play(0.25);
        // The object became due at 5, but checks come every 3 seconds, so it goes at 6. Count
        // includes pooled objects, which is why it was still 1 before.
        Assert.Equal(0, _om.Count);
        Assert.Equal(0, _om.GetPoolCount(Knight));
        // The manager forgets the object during the check, while the engine object is only
        // expected to be gone after another step. A step of zero length provides that without
        // moving the clock.
        _host.Step(0);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, _templates.Held);
    }

    [Fact]
    public void An_object_taken_again_survives_its_check_but_recycled_again_goes_with_the_first_entry()
    {
        int kept = _om.CreateOrGetObj(Knight);
        _om.RecycleObj(kept, 0, false);
        Play(1);
        Assert.Equal(kept, _om.CreateOrGetObj(Knight));
        // This reaches 6, where the entry made at 0 is past its five seconds. The object is in use
        // again, so the check must leave it alone.
        Play(5);
        Assert.Equal(1, _om.Count);

        int again = _om.CreateOrGetObj("prefabs/units/archer");
        _om.RecycleObj(again, 0, false);             // due at 11
        Play(1);
        _om.CreateOrGetObj("prefabs/units/archer");
        Play(1);
        _om.RecycleObj(again, 0, false);             // due at 13, but the entry of 11 comes first
        Play(4);                                     // the check at 12
        // At 12 the object has been back in the pool for only 4 seconds, yet the entry from its
        // first recycling is due and finds it pooled. Taking an object out therefore does not
        // cancel its old entry.
        Assert.Null(_om.GetComponent(again, "Transform"));
    }

    [Fact]
    public void A_check_destroys_at_most_one_hundred_objects()
    {
        var ids = Enumerable.Range(0, 150).Select(_ => _om.CreateOrGetObj(Knight)).ToList();
        foreach (int id in ids)
            _om.RecycleObj(id, 0, false);
        // All 150 are due at 5. The check at 6 removes 100 and leaves 50 for the check at 9, which
        // spreads the cost of a large clean-up.
        Play(6);
        Assert.Equal(50, _om.Count);
        Play(3);
        Assert.Equal(0, _om.Count);
    }

    [Fact]
    public void DestroyAll_destroys_every_object_now_with_the_pool_root()
    {
        int used = _om.CreateOrGetObj(Knight), pooled = _om.CreateOrGetObj(Knight);
        // Puts one object under the pool root, so that the root can be reached through its parent
        // and checked too.
        _om.RecycleObjWithOutParent(pooled, 0);
        var objects = new[] { Obj(used), Obj(pooled) };
        var root = objects[1].Transform.Parent!.SceneObject;

        _om.DestroyAll();

        // No step comes in between: DestroyAll must finish the destruction before it returns.
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.True(root.IsDestroyed);
        Assert.Equal(0, _om.Count);
        Assert.Equal(0, _templates.Held);
        Assert.Equal(0, _om.GetPoolCount(Knight));
        // After DestroyAll the manager can be used again once Init has run, including recycling
        // that needs a pool root.
        _om.Init();
        _om.RecycleObjWithOutParent(_om.CreateOrGetObj(Knight), 0);
        Assert.Equal(1, _om.GetPoolCount(Knight));
    }

    [Fact]
    public void Missing_templates_and_objects_destroyed_elsewhere_give_no_stale_ids()
    {
        _templates.Missing.Add("textures/knight");
        // Id 0 means that no object was made; a failed request leaves no entry behind.
        Assert.Equal(0, _om.CreateOrGetObj("textures/knight"));
        Assert.Equal(0, _om.Count);

        int id = _om.CreateOrGetObj(Knight);
        _om.RecycleObj(id, 0, false);
        SceneObject.DestroyImmediate(Obj(id));
        // The pool still lists the destroyed object. The request must pass over it, create a new
        // one and give up the dead one's hold on the template, which leaves one hold, not two.
        int fresh = _om.CreateOrGetObj(Knight);
        Assert.NotEqual(id, fresh);
        Assert.False(Obj(fresh).IsDestroyed);
        Assert.Equal(1, _templates.Held);
    }

    [Fact]
    public void Component_caches_keep_what_they_found_first()
    {
        int id = _om.CreateOrGetObj(Knight);
        var obj = Obj(id);
        var sprite = obj.GetComponent<SpriteRenderer>();

        Assert.Same(obj.Transform, _om.GetComponent(id, "Transform"));
        Assert.Same(sprite, _om.GetComponent(id, "Renderer"));
        Assert.Null(_om.GetComponent(id, "Animator"));
        Assert.Null(_om.GetComponent(999, "Transform"));

        Assert.Same(sprite, _om.GetComponentCache(id, "SpriteRenderer"));
        // This cache has one slot per id and ignores the name once filled: the sprite renderer
        // found by the call above is returned even for "Transform".
        Assert.Same(sprite, _om.GetComponentCache(id, "Transform"));

        Assert.Null(_om.GetComponentByCache(id, "Camera"));
        var camera = obj.AddComponent<Camera>();
        // GetComponentByCache remembers a miss as well, so a component added later stays invisible
        // until RemoveComponentCache is called for the id.
        Assert.Null(_om.GetComponentByCache(id, "Camera"));
        _om.RemoveComponentCache(id);
        Assert.Same(camera, _om.GetComponentByCache(id, "Camera"));
        Assert.DoesNotContain(_log.Texts, t => t.Contains("uuid"));
    }

    /// <summary>
    /// Each row holds a label, an operation given the manager, a live id and a destroyed id, and a
    /// function for the expected text. Both are delegates because the ids exist only once the test
    /// runs. Id 999 stands for one that was never handed out.
    /// </summary>
    public static TheoryData<string, Action<ObjectManager, int, int>, Func<int, int, string>> Complaints => new()
    {
        { "GetObjById unknown", (om, _, _) => om.GetObjById(999), (_, _) => "GetObjById 该对象已经不存在 uuid: 999" },
        { "SetPos unknown", (om, _, _) => om.SetPos(999, 1, 1, 1), (_, _) => "GetObjById 该对象已经不存在 uuid: 999" },
        { "GetLocalPos unknown", (om, _, _) => { om.GetLocalPos(999, out var x, out var y, out var z); Assert.Equal((1000f, 1000f, 1000f), (x, y, z)); }, (_, _) => "GetObjById 该对象已经不存在 uuid: 999" },
        { "GetChild unknown", (om, _, _) => Assert.Null(om.GetChild(999, 0)), (_, _) => "没有找到该对象 uuid: 999" },
        { "Find destroyed", (om, _, dead) => Assert.Null(om.Find(dead, "Label")), (_, dead) => "没有找到该对象 uuid: " + dead },
        { "GetComponent destroyed", (om, _, dead) => Assert.Null(om.GetComponent(dead, "Transform")), (_, dead) => "没有找到该对象 uuid: " + dead },
        { "SetParentById child", (om, live, _) => om.SetParentById(999, live), (_, _) => "SetParentById 该对象已经不存在 uuid: 999" },
        { "SetParentById parent", (om, live, dead) => om.SetParentById(live, dead), (_, dead) => "SetParentById 该对象已经不存在 parentId: " + dead },
        { "SetParent destroyed", (om, _, dead) => om.SetParent(dead, null, true), (_, dead) => "SetParent 对象已被销毁 uuid: " + dead },
        { "SetActive destroyed", (om, _, dead) => om.SetActive(dead, true), (_, dead) => "对象已被销毁 uuid: " + dead },
        { "MoveOneToPool 0", (om, _, _) => om.MoveOneToPool(0), (_, _) => "MoveOneToPool 异常 uuid: 0" },
        { "MoveOneToPool used", (om, live, _) => om.MoveOneToPool(live), (live, _) => "MoveOneToPool Obj 正在使用中 uuid: " + live },
    };

    [Theory]
    [MemberData(nameof(Complaints))]
    public void Bad_ids_are_logged_with_the_texts_scripts_know(string _, Action<ObjectManager, int, int> operation, Func<int, int, string> text)
    {
        int live = _om.CreateOrGetObj(Knight), dead = _om.CreateOrGetObj(Knight);
        // Destroyed without telling the manager, so its entry remains; this differs from an
        // unknown id and several operations word it differently.
        SceneObject.DestroyImmediate(Obj(dead));
        operation(_om, live, dead);
        string expected = text(live, dead);
        // The text must be followed by a line break or the end of the message; otherwise "uuid: 1"
        // would also be found in "uuid: 12".
        Assert.Contains(_log.Texts, t => t.Contains(expected + "\n", StringComparison.Ordinal) || t.EndsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Transform_operations_by_id()
    {
        int id = _om.CreateOrGetObj(Knight), parent = _om.CreateOrGetObj("prefabs/world/castle");
        _om.SetPos(parent, 10, 0, 0);
        _om.SetPos(id, 12, 1, 0);
        _om.SetParentById(id, parent);
        _om.GetLocalPos(id, out var x, out var y, out var z);
        // SetParentById keeps the world position: x = 12 under a parent at x = 10 becomes local 2.
        // The later local (0, 3, 0) is world (10, 3, 0) for the same reason.
        Assert.Equal((2f, 1f, 0f), (x, y, z));
        _om.SetLocalPos(id, 0, 3, 0);
        Assert.Equal(new Vector3(10, 3, 0), Obj(id).Transform.Position);

        // SetRotaZ(30) is expected to turn the object about Y. SetRotaX then replaces the whole
        // rotation, so the 30 is gone.
        _om.SetRotaZ(id, 30);
        AssertEuler(new Vector3(0, 30, 0), id);
        _om.SetRotaX(id, 20);
        AssertEuler(new Vector3(20, 0, 0), id);
        _om.SetRota(id, 0, 90, 0);
        // Rotate adds to the present rotation, unlike the setters: 90 + 45 = 135.
        _om.Rotate(id, 0, 45, 0);
        AssertEuler(new Vector3(0, 135, 0), id);
        _om.SetScale(id, 2);
        Assert.Equal(new Vector3(2), Obj(id).Transform.LocalScale);
        _om.SetDetailScale(id, 1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), Obj(id).Transform.LocalScale);

        _om.SetObjName(id, "Captain");
        Assert.Equal("Captain", Obj(id).Name);
        Assert.Equal("Label", _om.GetChild(id, 0)!.Name);
        Assert.Null(_om.GetChild(id, 1));
        Assert.Same(_om.GetChild(id, 0), _om.Find(parent, "Captain/Label"));
        Assert.NotNull(_om.NewObject());
    }

    /// <summary>
    /// Operations that must do nothing, silently, when the entry exists but its object is
    /// destroyed. GetLocalPos still has to fill its outputs and answers 1000 for each coordinate.
    /// </summary>
    public static TheoryData<string, Action<ObjectManager, int>> TransformOperations => new()
    {
        { "SetPos", (om, id) => om.SetPos(id, 1, 2, 3) },
        { "SetLocalPos", (om, id) => om.SetLocalPos(id, 1, 2, 3) },
        { "SetRota", (om, id) => om.SetRota(id, 0, 90, 0) },
        { "SetRotaY", (om, id) => om.SetRotaY(id, 90) },
        { "Rotate", (om, id) => om.Rotate(id, 0, 45, 0) },
        { "SetScale", (om, id) => om.SetScale(id, 2) },
        { "SetDetailScale", (om, id) => om.SetDetailScale(id, 1, 2, 3) },
        { "GetLocalPos", (om, id) => { om.GetLocalPos(id, out var x, out var y, out var z); Assert.Equal((1000f, 1000f, 1000f), (x, y, z)); } },
    };

    [Theory]
    [MemberData(nameof(TransformOperations))]
    public void Transform_operations_leave_a_destroyed_object_alone_and_log_nothing(string _, Action<ObjectManager, int> operation)
    {
        int id = _om.CreateOrGetObj(Knight);
        // Kept from before the destruction, so the values can be read afterwards and compared with
        // the position set below.
        var transform = Obj(id).Transform;
        _om.SetPos(id, 4, 5, 6);
        SceneObject.DestroyImmediate(transform.SceneObject);

        operation(_om, id);

        Assert.Equal((new Vector3(4, 5, 6), Quaternion.Identity, Vector3.One), (transform.LocalPosition, transform.LocalRotation, transform.LocalScale));
        Assert.DoesNotContain(_log.Texts, t => t.Contains("uuid"));
    }

    [Fact]
    public void An_entry_the_manager_dropped_is_an_unknown_id_and_the_new_object_moves()
    {
        int id = _om.CreateOrGetObj(Knight);
        _om.RecycleObj(id);
        SceneObject.DestroyImmediate(Obj(id));
        // This request meets the destroyed object in the pool and drops its entry. From then on
        // the old id is unknown and logged, where an entry still present would have been ignored
        // silently.
        int fresh = _om.CreateOrGetObj(Knight);

        _om.SetPos(fresh, 1, 2, 3);
        _om.SetPos(id, 1, 2, 3);

        Assert.NotEqual(id, fresh);
        Assert.Equal(new Vector3(1, 2, 3), Obj(fresh).Transform.Position);
        Assert.Contains(_log.Texts, t => t.Contains("GetObjById 该对象已经不存在 uuid: " + id + "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_layer_change_reaches_active_descendants_only_and_an_equal_layer_changes_nothing()
    {
        int id = _om.CreateOrGetObj(Knight);
        var label = Obj(id).Transform.GetChild(0).SceneObject;
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(Obj(id).Transform, false);
        hidden.SetActive(false);

        _om.SetObjLayer(id, 5, true);
        // The active label follows its parent to layer 5; the inactive child keeps layer 0.
        Assert.Equal((5, 5, 0), (Obj(id).Layer, label.Layer, hidden.Layer));

        // Gives the label a different layer as a marker. The root is already on 5, so the second
        // call must stop there and not reach the label.
        label.Layer = 2;
        _om.SetObjLayer(id, 5, true);
        Assert.Equal(2, label.Layer);
    }

    private void AssertEuler(Vector3 expected, int id)
    {
        var actual = Obj(id).Transform.LocalEulerAngles;
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");
    }
}
