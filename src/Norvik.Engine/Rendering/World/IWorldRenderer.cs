using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// The 3D half of a renderer: camera passes, meshes (one at a time or instanced) and blits. Matrices
/// follow System.Numerics (row vectors); <c>WorldToClip</c> maps to the clip space of the whole target
/// (the camera's viewport is already in it), and the pass's viewport is the scissor.
/// </summary>
public interface IWorldRenderer
{
    /// <summary>Starts drawing one camera into its target (null: the screen), clearing as it says.</summary>
    void BeginCamera(in CameraPass pass);

    void DrawMesh(in MeshDraw draw);

    /// <summary>All of a batch's instances in one draw call.</summary>
    void DrawMeshInstanced(InstanceBatch batch);

    void EndCamera();

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen)
    /// through <paramref name="material"/>'s shader (its _MainTex is the source), or copies it without one.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material);
}

/// <summary>One camera's pass: where it draws, what it clears, the light it sees.</summary>
public readonly record struct CameraPass(
    string Camera, RenderTexture? Target, RectangleF Viewport, CameraClearFlags Clear, Color Background, Lighting Lighting);

/// <summary>One sub-mesh drawn with one material slot; the block's values override the material's.</summary>
public readonly record struct MeshDraw(
    Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, Matrix4x4 WorldToClip, MaterialPropertyBlock? Block);
