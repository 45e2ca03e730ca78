using System.Numerics;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The world map's camera rig, as the map camera controller expects it: "MapCamera" (the real
/// orthographic camera, following the live virtual camera through its brain), "MapVCamera" (the
/// virtual camera the player pans and zooms, at Euler (55, 0, 0) and (0, 10, −6.84)), the standby
/// virtual cameras of cuts ("StandbyMoveVCamera", "StandbyCloseVCamera": higher priority, inactive),
/// "TouchMask" (a box collider on the touch-mask layer whose right and up axes span the playable
/// rectangle) and the sun. The map camera draws first and only the map's layers; while the rig
/// lives the other cameras leave those layers out and draw over the map (clearing depth only), and
/// the map camera is the main camera.
/// </summary>
[LuaExposed]
public sealed class MapRig : Component
{
    public static readonly Vector3 MapVCameraEuler = new(55, 0, 0);
    public static readonly Vector3 MapVCameraPosition = new(0, 10, -6.84f);

    private const float DefaultZoom = 7f;
    private const int MapPriority = 10;
    private const int StandbyPriority = 20;
    private const float MaskThickness = 0.1f;

    private readonly List<(Camera Camera, int Mask, CameraClearFlags Clear, string Tag)> _adjusted = new();

    public Camera MapCamera { get; private set; } = null!;

    public VirtualCamera MapVCamera { get; private set; } = null!;

    public VirtualCamera StandbyMoveVCamera { get; private set; } = null!;

    public VirtualCamera StandbyCloseVCamera { get; private set; } = null!;

    public BoxCollider TouchMask { get; private set; } = null!;

    public CameraBrain CBrain { get; private set; } = null!;

    /// <summary>The rig in use, or null.</summary>
    public static MapRig? Current { get; private set; }

    /// <summary>
    /// The rig over a playable rectangle of <paramref name="width"/> (x) by <paramref name="depth"/> (z)
    /// around the origin. It replaces the rig in use, with everything placed under it: a script world
    /// built again after a restart builds its map again.
    /// </summary>
    public static MapRig Build(float width, float depth)
    {
        if (Current is { IsDestroyed: false } previous)
            SceneObject.DestroyImmediate(previous.SceneObject);
        MapLayers.Name();
        var root = new SceneObject("MapRig");
        var rig = root.AddComponent<MapRig>();
        rig.Assemble(width, depth);
        Current = rig;
        return rig;
    }

    /// <summary>Puts a map object under the rig, so it goes with it.</summary>
    public void Place(SceneObject obj) => obj.Transform.SetParent(Transform, true);

    public override void OnDestroy()
    {
        if (Current == this)
            Current = null;
        foreach (var (camera, mask, clear, tag) in _adjusted)
        {
            if (camera.IsDestroyed)
                continue;
            camera.CullingMask = mask;
            camera.ClearFlags = clear;
            camera.SceneObject.Tag = tag;
        }
        _adjusted.Clear();
    }

    private void Assemble(float width, float depth)
    {
        foreach (var other in Camera.AllCameras.ToArray())
        {
            _adjusted.Add((other, other.CullingMask, other.ClearFlags, other.SceneObject.Tag));
            other.CullingMask &= ~MapLayers.Mask;
            other.ClearFlags = CameraClearFlags.DepthOnly;
            if (other.SceneObject.Tag == Camera.MainCameraTag)
                other.SceneObject.Tag = SceneObject.DefaultTag;
        }

        var cameraObject = Child("MapCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        MapCamera = cameraObject.AddComponent<Camera>();
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = DefaultZoom;
        MapCamera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        MapCamera.CullingMask = MapLayers.Mask;
        MapCamera.Depth = -1;
        CBrain = cameraObject.AddComponent<CameraBrain>();

        MapVCamera = Virtual("MapVCamera", MapPriority);
        MapVCamera.Transform.LocalEulerAngles = MapVCameraEuler;
        MapVCamera.Transform.LocalPosition = MapVCameraPosition;
        StandbyMoveVCamera = Virtual("StandbyMoveVCamera", StandbyPriority);
        StandbyCloseVCamera = Virtual("StandbyCloseVCamera", StandbyPriority);
        StandbyMoveVCamera.SceneObject.SetActive(false);
        StandbyCloseVCamera.SceneObject.SetActive(false);

        var mask = Child("TouchMask");
        mask.Layer = MapLayers.TouchMask;
        mask.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // right = +x, up = +z: the ground rectangle
        TouchMask = mask.AddComponent<BoxCollider>();
        TouchMask.Size = new Vector3(width, depth, MaskThickness);

        var sun = Child("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.52f);

        CBrain.Follow();
    }

    private VirtualCamera Virtual(string name, int priority)
    {
        var camera = Child(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.OrthographicSize = DefaultZoom;
        return camera;
    }

    private SceneObject Child(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        return child;
    }
}
