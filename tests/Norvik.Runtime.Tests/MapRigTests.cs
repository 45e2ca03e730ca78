/*
 * Builds a map rig on a headless engine and checks the camera pose after a frame, the hand-over to
 * a standby camera, and what building or destroying a rig does to other cameras. The live camera
 * is settled while the host steps, so the tests step before they read CBrain.Live or the map
 * camera's transform. Replacing and destroying a rig take effect at once and are checked without a
 * step.
 */
using System.Numerics;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class MapRigTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Renderer = new HeadlessRenderer(750, 1334) });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Positions and angles come out of rotation arithmetic, so they are compared by distance with
    /// a small tolerance instead of exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_map_camera_takes_the_pose_of_the_map_virtual_camera_and_the_touch_mask_is_under_its_view()
    {
        var rig = MapRig.Build(18, 18);
        _host.Step(1.0 / 35);

        Near(new Vector3(55, 0, 0), rig.MapVCamera.Transform.LocalEulerAngles);
        Near(new Vector3(0, 10, -6.84f), rig.MapVCamera.Transform.LocalPosition);
        Assert.Same(rig.MapVCamera, rig.CBrain.Live);
        Near(rig.MapVCamera.Transform.Position, rig.MapCamera.Transform.Position);
        Assert.True(rig.MapCamera.Orthographic);
        Assert.Same(rig.MapCamera, Camera.Main);
        Assert.False(rig.StandbyMoveVCamera.SceneObject.ActiveSelf);
        // The standby camera outranks the map camera yet is not live here: priority counts only
        // once the camera's object is active, as the next test shows.
        Assert.True(rig.StandbyCloseVCamera.Priority > rig.MapVCamera.Priority);

        // What the camera controller casts at start-up: along the view, against the touch-mask layer.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.MapVCamera.Transform.Rotation);
        // Looking down at 55° from height 10, the ray meets the plane y = 0 at z = -6.84 + 10 /
        // tan 55° ≈ 0.16, hence the narrow range around zero below.
        Assert.True(Physics.Raycast(new Ray(rig.MapVCamera.Transform.Position, forward), out var hit, 5000, 1 << MapLayers.TouchMask));
        Assert.Same(rig.TouchMask, hit.Collider);
        Assert.InRange(hit.Point.Z, -0.5f, 0.5f);
        // Its right and up axes span the ground rectangle.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, rig.TouchMask.Transform.Rotation));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, rig.TouchMask.Transform.Rotation));
    }

    [Fact]
    public void A_standby_camera_that_becomes_active_wins_and_the_map_camera_follows_its_lens()
    {
        var rig = MapRig.Build(18, 18);
        rig.StandbyCloseVCamera.Transform.Position = new Vector3(3, 10, -2);
        rig.StandbyCloseVCamera.OrthographicSize = 8;
        rig.StandbyCloseVCamera.SceneObject.SetActive(true);
        _host.Step(1.0 / 35);

        Assert.Same(rig.StandbyCloseVCamera, rig.CBrain.Live);
        Near(new Vector3(3, 10, -2), rig.MapCamera.Transform.Position);
        Assert.Equal(8, rig.MapCamera.OrthographicSize);

        rig.StandbyCloseVCamera.SceneObject.SetActive(false);
        _host.Step(1.0 / 35);
        Assert.Same(rig.MapVCamera, rig.CBrain.Live);
    }

    [Fact]
    public void Other_cameras_draw_over_the_map_while_it_lives_and_a_new_rig_replaces_the_old_one_with_what_it_held()
    {
        var boot = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var first = MapRig.Build(18, 18);
        var ground = new SceneObject("ground");
        first.Place(ground);

        // Building the rig takes the map layers, the background clear and the main-camera tag away
        // from a camera that already existed.
        Assert.Equal(0, boot.CullingMask & MapLayers.Mask);
        Assert.Equal(CameraClearFlags.DepthOnly, boot.ClearFlags);
        Assert.Equal(SceneObject.DefaultTag, boot.SceneObject.Tag);

        var second = MapRig.Build(18, 18);
        Assert.True(first.IsDestroyed);
        Assert.True(ground.IsDestroyed);
        Assert.Same(second, MapRig.Current);
        Assert.Single(SceneManager.ActiveScene.RootObjects, o => o.Name == "MapRig");

        // Two rigs were built but one destruction restores the boot camera fully, so the second
        // build must not take the stripped settings for the ones to give back.
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Equal(LayerMask.Everything, boot.CullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, boot.ClearFlags);
        Assert.Equal(Camera.MainCameraTag, boot.SceneObject.Tag);
        Assert.Null(MapRig.Current);
    }
}
