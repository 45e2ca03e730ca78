using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvik.Bench.World;

/// <summary>
/// The same scenes drawn with raylib alone: its window, its 3D mode with an orthographic Camera3D at
/// the map camera's pose (raylib's world is right-handed: the scene is mirrored, which costs the
/// same), DrawMesh with the engine's lit GLSL, billboards for sprites.
/// </summary>
internal sealed unsafe class RaylibBaseline : IDisposable
{
    public RaylibBaseline()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WorldScene.Width, WorldScene.Height, "raylib baseline");
        Raylib.SetTargetFPS(0);
        var forward = Vector3.Transform(Vector3.UnitZ, Norvik.Engine.EulerAngles.ToQuaternion(WorldScene.CameraEuler));
        Camera = new Camera3D(WorldScene.CameraPosition, WorldScene.CameraPosition + forward, Vector3.UnitY, WorldScene.Zoom * 2, CameraProjection.Orthographic);
    }

    public Camera3D Camera { get; }

    /// <summary>Starts a frame: the window cleared to sky blue, in 3D mode with the map camera.</summary>
    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(Camera);
    }

    /// <summary>Ends the frame <see cref="BeginFrame"/> started.</summary>
    public static void EndFrame()
    {
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>A raylib mesh with the data of one of ours, uploaded.</summary>
    public static Raylib_cs.Mesh Upload(Norvik.Engine.Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        var handle = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.Triangles.Length / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(n * 12)),
            Normals = (float*)NativeMemory.Alloc((nuint)(n * 12)),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 8)),
            Indices = (ushort*)NativeMemory.Alloc((nuint)(mesh.Triangles.Length * 2)),
        };
        for (int i = 0; i < n; i++)
        {
            var (p, normal, uv) = (mesh.Vertices[i], mesh.Normals![i], mesh.UV![i]);
            handle.Vertices[i * 3] = p.X; handle.Vertices[i * 3 + 1] = p.Y; handle.Vertices[i * 3 + 2] = p.Z;
            handle.Normals[i * 3] = normal.X; handle.Normals[i * 3 + 1] = normal.Y; handle.Normals[i * 3 + 2] = normal.Z;
            handle.TexCoords[i * 2] = uv.X; handle.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < mesh.Triangles.Length; i++)
            handle.Indices[i] = (ushort)mesh.Triangles[i];
        Raylib.UploadMesh(ref handle, false);
        return handle;
    }

    /// <summary>A material with the engine's lit program, its colour and light set as uniforms.</summary>
    public static Raylib_cs.Material LitMaterial(string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "_MainTex");
        SetVector(shader, "_Color", Vector4.One, ShaderUniformDataType.Vec4);
        SetVector(shader, "_LightDirection", new Vector4(-0.32f, -0.77f, 0.56f, 0), ShaderUniformDataType.Vec3);
        SetVector(shader, "_LightColor", Vector4.One, ShaderUniformDataType.Vec4);
        SetVector(shader, "_AmbientColor", new Vector4(0.35f, 0.37f, 0.42f, 1), ShaderUniformDataType.Vec4);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>The model matrix of a translation, in raylib's layout.</summary>
    public static Matrix4x4 At(Vector3 position) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(position));

    public void Dispose() => Raylib.CloseWindow();

    private static void SetVector(Raylib_cs.Shader shader, string name, Vector4 value, ShaderUniformDataType type) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &value, type);
}
