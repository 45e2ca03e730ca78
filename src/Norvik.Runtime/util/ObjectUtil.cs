using System.Numerics;
using Norvik.Engine;

namespace Norvik;

/// <summary>Scene-object shortcuts for scripts.</summary>
[Norvik.Lua.LuaExposed]
public static partial class ObjectUtil
{
    private const float CameraLerpSpeed = 5f;

    public static void SetActive(SceneObject obj, bool isActice) => obj.SetActive(isActice);

    /// <summary>Whether the object is active in the hierarchy.</summary>
    public static bool GetObjectActive(SceneObject obj) => obj.ActiveInHierarchy;

    public static Transform GetTransform(SceneObject obj) => obj.Transform;

    public static Transform? GetCameraTran() => Camera.Main?.Transform;

    public static void SetObjectTransform(SceneObject obj, float x, float y, float z) => obj.Transform.LocalPosition = new Vector3(x, y, z);

    public static void SetScale(SceneObject obj, float x, float y, float z) => obj.Transform.LocalScale = new Vector3(x, y, z);

    /// <summary>World rotation from Euler angles in degrees.</summary>
    public static void SetObjectRotation(Transform trans, float x, float y, float z) => trans.EulerAngles = new Vector3(x, y, z);

    public static void SetCameraPos(float x, float y, float z)
    {
        var camera = Camera.Main;
        EngineLog.Info($"SetCameraPos: {camera?.SceneObject}");
        if (camera is not null)
            camera.Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>Moves the main camera toward (x, its height, z) by min(1, max(0, frame time × 5)).</summary>
    public static void LerpCameraPos(float x, float z)
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        var from = camera.Transform.Position;
        float t = Math.Min(1f, Math.Max(0f, Time.DeltaTime * CameraLerpSpeed));
        camera.Transform.Position = Vector3.Lerp(from, new Vector3(x, from.Y, z), t);
    }

    public static void LogPos(SceneObject obj) => EngineLog.Info($"{obj.Name} position: {obj.Transform.Position}");

    /// <summary>A copy of the object template under <paramref name="parent"/>.</summary>
    public static SceneObject AttachChild(SceneObject parent, SceneObject template) => SceneObject.Instantiate(template, parent.Transform);

    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);
}
