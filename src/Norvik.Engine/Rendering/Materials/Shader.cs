namespace Norvik.Engine;

/// <summary>
/// A GLSL 330 vertex and fragment program with a name. Material keywords become "#define" lines after
/// the "#version" line, so one source gives a variant per keyword set; instanced drawing adds
/// <see cref="InstancingKeyword"/>. A program that fails to compile is reported once, naming the
/// shader and the variant, and its materials draw with <see cref="Error"/>.
/// </summary>
public sealed class Shader
{
    public const string InstancingKeyword = "INSTANCING_ON";

    private static readonly Dictionary<string, Shader> Registered = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource, int renderQueue = Engine.RenderQueue.Geometry,
        IReadOnlyList<InstanceAttribute>? instanceAttributes = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        VertexSource = vertexSource ?? "";
        FragmentSource = fragmentSource ?? "";
        RenderQueue = renderQueue;
        InstanceAttributes = instanceAttributes;
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>Per-instance properties when the shader can be drawn instanced, else null.</summary>
    public IReadOnlyList<InstanceAttribute>? InstanceAttributes { get; }

    public bool SupportsInstancing => InstanceAttributes is not null;

    /// <summary>Whether instanced drawing sends <paramref name="property"/> per instance (asked per slot and frame: no delegate to allocate).</summary>
    internal bool SendsPerInstance(string property)
    {
        if (InstanceAttributes is not { } attributes)
            return false;
        for (int i = 0; i < attributes.Count; i++)
        {
            if (attributes[i].Property == property)
                return true;
        }
        return false;
    }

    /// <summary>Lit by the scene's directional light and ambient colour: _Color × _MainTex × vertex colour.</summary>
    public static Shader Lit { get; } = BuiltinShaders.Lit();

    /// <summary>_Color × _MainTex × vertex colour, no lighting.</summary>
    public static Shader Unlit { get; } = BuiltinShaders.Unlit();

    /// <summary>Draws magenta: what materials whose shader is missing or broken fall back to.</summary>
    public static Shader Error { get; } = BuiltinShaders.Error();

    /// <summary>Copies a texture through a material pass (<see cref="Graphics.Blit"/> without a material).</summary>
    public static Shader Blit { get; } = BuiltinShaders.Blit();

    /// <summary>A registered or built-in shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Registered)
        {
            if (Registered.Count == 0)
                foreach (var builtin in new[] { Lit, Unlit, Error, Blit })
                    Registered[builtin.Name] = builtin;
            return Registered.GetValueOrDefault(name);
        }
    }

    /// <summary>Makes a shader findable by its name (a game's own shaders, at start-up).</summary>
    public static void Register(Shader shader)
    {
        Find(shader.Name);
        lock (Registered)
            Registered[shader.Name] = shader;
    }

    /// <summary>The source of one stage with the keywords defined.</summary>
    public static string WithKeywords(string source, IEnumerable<string> keywords)
    {
        var defines = string.Concat(keywords.Select(k => $"#define {k}\n"));
        if (defines.Length == 0)
            return source;
        int versionEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return versionEnd > 0 ? source.Insert(versionEnd, defines) : defines + source;
    }

    public override string ToString() => Name;
}
