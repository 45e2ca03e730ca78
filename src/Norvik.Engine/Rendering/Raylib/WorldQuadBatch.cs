/*
 * Collects textured quads that are already projected to target pixels plus a depth, and draws them
 * in indexed batches. Add writes four vertices into a CPU array and flushes by itself when the
 * texture changes or the array is full; the caller must flush the remainder, before the target or
 * its size changes. The GPU objects are made at the first Flush that has something to draw, and
 * Dispose releases them.
 */
using System.Numerics;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// The quads of the 3D world (sprites), gathered into one vertex buffer per run of the same texture
/// and drawn with one call, depth-tested against the meshes. Writing a quad is a few array stores,
/// where raylib's immediate calls would cost a dozen native calls a quad.
/// </summary>
internal sealed unsafe class WorldQuadBatch : IDisposable
{
    private const int MaxQuads = 8192; // 32,768 vertices: within 16-bit indices
    private const int FloatsPerVertex = 6; // x, y, depth, u, v, RGBA bytes
    private const int Stride = FloatsPerVertex * sizeof(float);
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3; // as raylib binds them by name

    /// <summary>
    /// The matrix only maps target pixels to clip space; the camera's projection was applied before
    /// the quad was added.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Holds 8192 * 4 * 6 = 196,608 floats and is reused after each flush, so adding quads
    /// allocates nothing.
    /// </summary>
    private readonly float[] _data = new float[MaxQuads * 4 * FloatsPerVertex];
    private int _quads;
    /// <summary>
    /// The texture shared by all gathered quads; it has meaning only while _quads is above zero.
    /// </summary>
    private uint _texture;
    /// <summary>
    /// A zero _vao means that none of the GPU objects exist; EnsureResources and Dispose both test
    /// it for the whole set.
    /// </summary>
    private uint _vao, _vbo, _ebo;
    private Raylib_cs.Shader _shader;
    private int _mvp = -1;

    public void Add(uint texture, in Quad quad, Vector4 depth, Raylib_cs.Color tint, int width, int height)
    {
        // One draw call can use one texture: for textures 5, 5, 7 the third quad first draws the
        // two before it. Submission order is kept, which blending depends on.
        if (_quads > 0 && (texture != _texture || _quads == MaxQuads))
            Flush(width, height);
        _texture = texture;
        // Packs the tint into the bits of one float, red in the lowest byte. Tint (255, 128, 0,
        // 255) becomes 0xFF0080FF, which little-endian memory holds as FF 80 00 FF, the order the
        // colour attribute reads.
        float color = BitConverter.Int32BitsToSingle(tint.R | (tint.G << 8) | (tint.B << 16) | (tint.A << 24));
        int i = _quads * 4 * FloatsPerVertex;
        // Depth holds top-left, top-right, bottom-right, bottom-left in X, Y, Z, W, while vertices
        // go counter-clockwise on screen from the top-left, hence X, W, Z, Y.
        Vertex(ref i, quad.TopLeft, depth.X, quad.UvTopLeft.X, quad.UvTopLeft.Y, color);
        Vertex(ref i, quad.BottomLeft, depth.W, quad.UvTopLeft.X, quad.UvBottomRight.Y, color);
        Vertex(ref i, quad.BottomRight, depth.Z, quad.UvBottomRight.X, quad.UvBottomRight.Y, color);
        Vertex(ref i, quad.TopRight, depth.Y, quad.UvBottomRight.X, quad.UvTopLeft.Y, color);
        _quads++;
    }

    /// <summary>Draws what was gathered into a target of that size (the depth test and blending already set).</summary>
    public void Flush(int width, int height)
    {
        if (_quads == 0)
            return;
        EnsureResources();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(DrawContext.ScreenToClip(width, height)));
        // The sampler is never assigned, so it keeps GLSL's initial value 0 and reads from slot 0.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        // Uploads only the filled part: 10 quads are 10 * 4 * 24 = 960 bytes.
        fixed (float* data = _data)
            Rlgl.UpdateVertexBuffer(_vbo, data, _quads * 4 * Stride, 0);
        // A billboard of negative scale winds the other way: both faces are kept.
        Rlgl.DisableBackfaceCulling();
        // Six indices a quad; with a null pointer they come from the element buffer stored in the
        // vertex array.
        Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _quads = 0;
    }

    public void Dispose()
    {
        // Nothing to release if no quad was ever drawn. Zeroing _vao below makes a second call
        // harmless.
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Raylib.UnloadShader(_shader);
        _vao = 0;
    }

    /// <summary>
    /// Moves i on by six floats. The order must match the attribute offsets in EnsureResources:
    /// position at byte 0, texture coordinates at 12, colour at 20.
    /// </summary>
    private void Vertex(ref int i, Vector2 p, float depth, float u, float v, float color)
    {
        _data[i++] = p.X;
        _data[i++] = p.Y;
        _data[i++] = depth;
        _data[i++] = u;
        _data[i++] = v;
        _data[i++] = color;
    }

    private void EnsureResources()
    {
        if (_vao != 0)
            return;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _vao = Rlgl.LoadVertexArray();
        // Must be current before the buffers and attributes are set up, because it records them
        // for Flush to restore with one call.
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _data.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        // Normalized bytes reach the shader as 0..1, so 255 becomes 1.0.
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, Stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(ColorLocation);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, at = q * 6;
            // Quad 1 gives 4, 5, 6 and 4, 6, 7: two triangles sharing the diagonal from top-left
            // to bottom-right. The pattern never changes, so the indices are uploaded once.
            indices[at] = (ushort)v;
            indices[at + 1] = (ushort)(v + 1);
            indices[at + 2] = (ushort)(v + 2);
            indices[at + 3] = (ushort)v;
            indices[at + 4] = (ushort)(v + 2);
            indices[at + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        // Unbound only after the element buffer is loaded, since that binding is part of the
        // vertex array.
        Rlgl.DisableVertexArray();
    }
}
