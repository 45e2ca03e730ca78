using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// The vertex buffer that carries per-instance data: each instance's world matrix (as the mat4
/// attribute "instanceTransform", four vec4 locations) followed by its instance attributes (one vec4
/// each). One buffer is reused for every batch and grows as needed.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const string TransformAttribute = "instanceTransform";

    private readonly List<uint> _enabled = new();
    private uint _vbo;
    private int _capacity;
    private float[] _data = [];

    /// <summary>Fills the buffer from the batch and points the program's instance attributes at it (the mesh's vertex array bound).</summary>
    public List<uint> Bind(GpuProgram program, InstanceBatch batch)
    {
        int perInstance = 16 + batch.Attributes.Count * 4;
        int floats = batch.Count * perInstance;
        if (_data.Length < floats)
            _data = new float[Math.Max(floats, _data.Length * 2)];
        var worlds = batch.Worlds;
        var attributes = batch.AttributeData;
        int extra = batch.Attributes.Count * 4;
        for (int i = 0; i < batch.Count; i++)
        {
            // System.Numerics rows are the columns GLSL reads from consecutive vec4s: the matrix, copied as
            // its 16 floats in memory order (M11, M12, ...), arrives transposed, as GLSL wants it.
            var row = _data.AsSpan(i * perInstance, perInstance);
            MemoryMarshal.Cast<Matrix4x4, float>(worlds.Slice(i, 1)).CopyTo(row);
            attributes.Slice(i * extra, extra).CopyTo(row[16..]);
        }
        Upload(floats);
        _enabled.Clear();
        int stride = perInstance * sizeof(float);
        int transform = program.Attribute(TransformAttribute);
        if (transform >= 0)
            for (int c = 0; c < 4; c++)
                Enable((uint)(transform + c), stride, c * 16);
        for (int a = 0; a < batch.Attributes.Count; a++)
        {
            int location = program.Attribute(batch.Attributes[a].Attribute);
            if (location >= 0)
                Enable((uint)location, stride, (16 + a * 4) * sizeof(float));
        }
        Rlgl.DisableVertexBuffer();
        return _enabled;
    }

    /// <summary>Leaves the vertex array as it was: the instance attributes off again.</summary>
    public static void Unbind(List<uint> enabled)
    {
        foreach (uint location in enabled)
        {
            Rlgl.SetVertexAttributeDivisor(location, 0);
            Rlgl.DisableVertexAttribute(location);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0)
            Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }

    private void Upload(int floats)
    {
        fixed (float* data = _data)
        {
            if (_vbo == 0 || floats > _capacity)
            {
                if (_vbo != 0)
                    Rlgl.UnloadVertexBuffer(_vbo);
                _capacity = Math.Max(floats, _capacity * 2);
                _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(float), true);
            }
            Rlgl.EnableVertexBuffer(_vbo);
            Rlgl.UpdateVertexBuffer(_vbo, data, floats * sizeof(float), 0);
        }
    }

    private void Enable(uint location, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        _enabled.Add(location);
    }
}
