/*
 * Runs the tween helpers from Lua and checks their effect from C#. The constructor fills the
 * shared ObjectManager from TestTemplates, creates a knight and leaves the Lua globals om, id,
 * calls and note for the tests. A test starts its tweens with Lua, advances time with Play in
 * steps of 0.1 s, then reads the knight's transform through Knight and the callbacks through
 * Calls. The manager is a process-wide instance, so Dispose has to empty it before the next test.
 */
using System.Numerics;
using Norvik.Engine;
using Norvik.Engine.Tweening;
using Norvik.Testing;

namespace Norvik.Runtime.Tests;

/// <summary>The tween helpers as scripts call them: objects of the scene object manager by id, callbacks as Lua functions.</summary>
public sealed class SwoopUtilTests : ScriptWorld, IDisposable
{
    private readonly TestTemplates _templates = new();

    public SwoopUtilTests()
    {
        // The templates have to be in place before the Lua chunk asks for the knight, because they
        // are what turns the prefab path into an object.
        ObjectManager.Instance.Templates = _templates;
        ObjectManager.Instance.Init();
        // note(what) returns a callback that joins its label and its arguments with spaces:
        // note("waypoint") called with 0 records "waypoint 0", and note("done") called without
        // arguments records "done".
        Lua("""
            om = ObjectManager.Instance
            id = om:CreateOrGetObj("prefabs/units/knight")
            calls = {}
            function note(what) return function(...) calls[#calls + 1] = table.concat({ what, ... }, " ") end end
            """);
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so the base clean-up has to be called by
    /// hand. The objects go while their templates are still set, and the script world goes last.
    /// </summary>
    public new void Dispose()
    {
        ObjectManager.Instance.DestroyAll();
        ObjectManager.Instance.Templates = null;
        base.Dispose();
    }

    /// <summary>
    /// Looks the object up again on each read, so it must not be used once the knight is destroyed.
    /// Convert.ToInt32 accepts the boxed number that Lua hands back.
    /// </summary>
    private Transform Knight => ObjectManager.Instance.GetObjById(Convert.ToInt32(Lua("return id")))!.Transform;

    /// <summary>
    /// An empty calls table joins to an empty string, which RemoveEmptyEntries turns into an empty
    /// array instead of one blank entry. Labels must not contain commas, or they would be split.
    /// </summary>
    private string[] Calls => ((string)Lua("return table.concat(calls, ',')")!).Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Rounding matters because the quotient can fall just short of a whole number: 0.7 / 0.1 is
    /// 6.999… in doubles, and a bare cast would run 6 frames instead of 7.
    /// </summary>
    private void Play(double seconds) => Run(0.1, (int)Math.Round(seconds / 0.1));

    [Fact]
    public void DoLocalRotate_by_y_turns_to_0_y_0_in_its_time()
    {
        Lua("SwoopUtil.DoLocalRotate(id, 90, 0.5)");
        Play(0.5);
        var euler = Knight.LocalEulerAngles;
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), euler) < 0.01f, euler.ToString());
        Lua("SwoopUtil.DoLocalRotate(id, 10, 20, 30, 0.2)");
        Play(0.3);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 30), Knight.LocalEulerAngles) < 0.01f);
    }

    [Fact]
    public void A_path_of_four_waypoints_reports_each_then_completes()
    {
        // From the origin the path has four legs of length 1 and takes 4 s, so after 2 s at linear
        // ease the knight has covered two legs and stands at (1, 1, 0).
        Lua("""
            SwoopUtil.DoPath(id, { Vector3(1, 0, 0), Vector3(1, 1, 0), Vector3(0, 1, 0), Vector3(0, 0, 0) }, 4, Ease.Linear,
              note("waypoint"), note("done"))
            """);
        Play(2);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), Knight.Position) < 1e-3f);
        // Two frames more than the remaining 2 s, so that rounding in the summed frame times
        // cannot hide the completion.
        Play(2.2);
        Assert.Equal(["waypoint 0", "waypoint 1", "waypoint 2", "waypoint 3", "done"], Calls);
    }

    [Theory]
    [InlineData(true, 4f, "done")]
    [InlineData(false, 1f, "")]
    public void DoKillByUuid_with_complete_ends_at_the_path_end_and_calls_back_without_it_stops(bool complete, float x, string calls)
    {
        Lua("SwoopUtil.DoLocalMove(id, 4, 0, 0, 2, note('done'))");
        // A quarter of the 2 s, so x is 1 when the kill comes. Completing jumps to 4 and calls
        // back; a plain kill leaves x at 1, and the later Play shows that nothing moves it on.
        Play(0.5);
        Lua($"SwoopUtil.DoKillByUuid(id, {(complete ? "true" : "false")})");
        Play(0.5);
        Assert.Equal(x, Knight.LocalPosition.X, 3);
        Assert.Equal(calls, string.Join(",", Calls));
    }

    [Fact]
    public void DOPause_and_DoPlay_hold_and_release_the_objects_tweens()
    {
        Lua("SwoopUtil.DoLocalMove(id, 10, 0, 0, 1, nil)");
        Play(0.3);
        Lua("SwoopUtil.DOPause(id)");
        // A full second passes while paused, yet x stays at the 3 reached after 0.3 s. The
        // remaining 0.7 s after DoPlay then brings it to 10, so paused time does not count.
        Play(1);
        Assert.Equal(3, Knight.LocalPosition.X, 3);
        Lua("SwoopUtil.DoPlay(id)");
        Play(0.7);
        Assert.Equal(10, Knight.LocalPosition.X, 3);
    }

    /// <summary>
    /// Each row pairs a Lua call with the knight's expected end. The calls use the globals path and
    /// other, which the test sets first. Loops start over instead of adding up, so three loops
    /// still end at (2, 0, 0).
    /// </summary>
    public static TheoryData<string, Vector3> PathForms => new()
    {
        // closed path of type 0 looking at a point: back at the start
        { "SwoopUtil.DoPath(id, path, 2, Vector3(0, 0, 10), true, 0, Ease.Linear, note('done'))", Vector3.Zero },
        // Catmull-Rom, open, twice, looking at a point, with waypoint callback
        { "SwoopUtil.DoPath(id, path, Vector3(0, 0, 10), 1, 2, false, 1, Ease.InOutSine, note('waypoint'), note('done'))", new(2, 0, 0) },
        // looking at a transform
        { "SwoopUtil.DoPath(id, path, om:GetObjById(other).Transform, 2, 1, false, 0, Ease.OutQuad, nil, note('done'))", new(2, 0, 0) },
        // without waypoint callback, three loops
        { "SwoopUtil.DoPath(id, path, 0.5, Vector3(0, 0, 10), 3, false, 0, 1, note('done'))", new(2, 0, 0) },
        // eased by a curve, and by a function
        { "SwoopUtil.DoPath(id, path, 2, AnimationCurve(Keyframe(0, 0, 0, 0), Keyframe(1, 1, 0, 0)), nil, note('done'))", new(2, 0, 0) },
        { "SwoopUtil.DoPath(id, path, 2, function(t, d) return t / d end, nil, note('done'))", new(2, 0, 0) },
        { "SwoopUtil.DoPathTweener(id, path, 2, nil, note('done'))", new(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(PathForms))]
    public void Every_path_form_runs_to_its_end(string call, Vector3 end)
    {
        Lua("path = { Vector3(1, 0, 0), Vector3(2, 0, 0) } other = om:CreateOrGetObj('prefabs/world/castle') om:SetPos(other, 5, 5, 5)");
        Lua(call);
        // The longest forms take 2 s in all (one of them as 2 loops of 1 s), so 2.3 s covers them.
        Play(2.3);
        Assert.True(Vector3.Distance(end, Knight.Position) < 1e-3f, Knight.Position.ToString());
        // Only the last entry is compared, because the form with a waypoint callback records its
        // waypoints before "done".
        Assert.Equal("done", Calls[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Looking_at_a_point_turns_the_object_towards_it()
    {
        Lua("SwoopUtil.DoPath(id, { Vector3(2, 0, 0) }, 1, Vector3(0, 0, 10), false, 0, Ease.Linear, nil)");
        // Halfway along, the knight is at (1, 0, 0), so the direction to (0, 0, 10) is (-1, 0,
        // 10), normalized for the comparison with the rotated z axis.
        Play(0.5);
        var forward = Vector3.Transform(Vector3.UnitZ, Knight.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 0, 10)), forward) < 1e-3f, forward.ToString());
    }

    [Fact]
    public void A_tweener_comes_back_to_the_script_and_can_be_killed()
    {
        // tw is a Lua global so that the later chunk can still reach the tweener.
        Lua("tw = SwoopUtil.DoPathTweener(id, { Vector3(3, 0, 0) }, 1, Ease.Linear, nil, note('done'))");
        Play(0.5);
        Lua("tw:Kill(true)");
        Assert.Equal(3, Knight.Position.X, 3);
        Assert.Equal(["done"], Calls);
        Assert.Null(Lua("return SwoopUtil.DoPathTweener(12345, { Vector3(3, 0, 0) }, 1, nil, nil)"));
    }

    [Fact]
    public void Bad_input_starts_nothing_or_ends_the_tween_and_the_game_goes_on()
    {
        Lua("""
            SwoopUtil.DoLocalMove(424242, 1, 1, 1, 1, note('never'))
            SwoopUtil.DoPath(id, {}, 0.5, 99, nil, nil)
            SwoopUtil.DoPath(id, { Vector3(1, 0, 0) }, 0.5, 1, function(i) error("waypoint failed") end, note('never'))
            """);
        Assert.Equal(2, Tweens.Count); // the empty path and the one of one waypoint; nothing for the unknown id
        // Twice the 0.5 s durations, enough for both tweens to be gone. The error in the waypoint
        // callback ends its tween before completion, so note('never') stays silent.
        Play(1);
        Assert.Contains(Logs, l => l.Contains("ease 99 is not one of 0..37"));
        Assert.Contains(Errors, l => l.Contains("waypoint failed") && l.Contains("stack traceback"));
        Assert.Empty(Calls);
        Assert.Equal(0, Tweens.Count);
        Lua("SwoopUtil.DoLocalMove(id, 2, 0, 0, 0.2, note('after'))");
        Play(0.3);
        Assert.Equal(["after"], Calls);
    }

    [Fact]
    public void A_tween_of_an_object_destroyed_meanwhile_ends_quietly()
    {
        Lua("SwoopUtil.DoLocalMove(id, 4, 0, 0, 1, note('done'))");
        Play(0.2);
        // The move is only 0.2 s into its 1 s here, so the tween still runs when its target
        // disappears.
        SceneObject.DestroyImmediate(Knight.SceneObject);
        Play(1);
        Assert.Empty(Calls);
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_transform_is_found_through_the_per_id_cache_whatever_was_cached_first()
    {
        // Another component of this id is asked for before the move. The count is read with no
        // frame in between and is expected to be 0, meaning the call left no tween running.
        Lua("om:GetComponentCache(id, 'SpriteRenderer') SwoopUtil.DoLocalMove(id, 4, 0, 0, 1, nil)");
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void ObjectUtil_works_on_the_managers_objects_from_scripts()
    {
        // Calls DoString directly because the chunk returns two values, which arrive together as
        // one array.
        Assert.Equal([false, 2.0], LuaModule.Instance._luaEnv.DoString("""
            local obj = om:GetObjById(id)
            ObjectUtil.SetActive(obj, false)
            ObjectUtil.SetObjectTransform(obj, 2, 0, 0)
            return ObjectUtil.GetObjectActive(obj), ObjectUtil.GetTransform(obj).LocalPosition.X
            """));
    }

    [Fact]
    public void The_readme_binding_example_runs()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        int section = readme.IndexOf("## How scripts reach native classes", StringComparison.Ordinal);
        // Searching from the heading picks the first Lua block after it, and adding the fence's
        // length makes the slice start at the code itself.
        int start = readme.IndexOf("```lua\n", section, StringComparison.Ordinal) + "```lua\n".Length;
        string example = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        var printed = new List<string>();
        // Set before the example runs, so that its print output lands in the list. Lua's print
        // separates arguments with tabs, hence "waypoint\t1" below.
        LuaModule.Instance._luaEnv.Print = printed.Add;
        Lua(example);
        Play(2.5);
        Assert.Equal(1, ObjectManager.Instance.GetPoolCount("prefabs/units/knight"));
        Assert.Contains(printed, p => p.StartsWith("waypoint\t1", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
