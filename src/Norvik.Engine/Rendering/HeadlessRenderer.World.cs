namespace Norvik.Engine;

public sealed partial class HeadlessRenderer
{
    /// <summary>The camera passes of the last frame, in order.</summary>
    public List<CameraPass> CameraPasses { get; } = new();

    /// <summary>Meshes drawn one at a time in the last frame, with the camera that drew them.</summary>
    public List<(string Camera, MeshDraw Draw)> Meshes { get; } = new();

    /// <summary>Instanced draw calls of the last frame.</summary>
    public List<(string Camera, InstanceBatch Batch)> Batches { get; } = new();

    public List<(Texture Source, RenderTexture? Destination, Material? Material)> Blits { get; } = new();

    private string _camera = "";

    public void BeginCamera(in CameraPass pass)
    {
        CameraPasses.Add(pass);
        _camera = pass.Camera;
    }

    public void DrawMesh(in MeshDraw draw)
    {
        if (draw.Mesh.Version == 0)
            draw.Mesh.Apply();
        Meshes.Add((_camera, draw));
    }

    public void DrawMeshInstanced(InstanceBatch batch) => Batches.Add((_camera, batch));

    public void EndCamera() => _camera = "";

    public void Blit(Texture source, RenderTexture? destination, Material? material) => Blits.Add((source, destination, material));

    private void ClearWorld()
    {
        CameraPasses.Clear();
        Meshes.Clear();
        Batches.Clear();
        Blits.Clear();
    }
}
