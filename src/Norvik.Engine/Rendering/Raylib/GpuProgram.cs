using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// One compiled variant of a shader (its keywords defined), with the locations of its uniforms and
/// attributes looked up once each.
/// </summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> _uniforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _attributes = new(StringComparer.Ordinal);

    private GpuProgram(Raylib_cs.Shader handle) => Handle = handle;

    public Raylib_cs.Shader Handle { get; private set; }

    public uint Id => Handle.Id;

    /// <summary>The camera pass whose lighting the program's uniforms hold.</summary>
    public int LightingPass { get; set; } = -1;

    /// <summary>The variant, or null when it does not compile (raylib has logged the compiler's message).</summary>
    public static GpuProgram? Compile(Shader shader, IEnumerable<string> keywords)
    {
        var list = keywords.ToArray();
        var handle = Raylib.LoadShaderFromMemory(Shader.WithKeywords(shader.VertexSource, list), Shader.WithKeywords(shader.FragmentSource, list));
        if (handle.Id == 0 || !Raylib.IsShaderValid(handle) || handle.Id == Rlgl.GetShaderIdDefault())
            return null;
        var program = new GpuProgram(handle);
        unsafe
        {
            // The 2D batch (blits) binds its texture to the albedo slot and sets the tint through colDiffuse.
            handle.Locs[(int)ShaderLocationIndex.MapAlbedo] = program.Uniform(Material.MainTextureProperty);
        }
        return program;
    }

    public int Uniform(string name)
    {
        if (!_uniforms.TryGetValue(name, out int location))
            _uniforms[name] = location = Raylib.GetShaderLocation(Handle, name);
        return location;
    }

    public int Attribute(string name)
    {
        if (!_attributes.TryGetValue(name, out int location))
            _attributes[name] = location = Raylib.GetShaderLocationAttrib(Handle, name);
        return location;
    }

    public void Dispose()
    {
        if (Handle.Id == 0)
            return;
        Raylib.UnloadShader(Handle);
        Handle = default;
    }
}
