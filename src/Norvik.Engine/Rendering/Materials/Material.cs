using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// How a mesh is drawn: a shader, its property values (colour, textures, numbers, vectors, matrices
/// and arrays of them), shader keywords and a render queue. Renderers that share a material draw
/// alike; <see cref="Material(Material)"/> makes a copy to change for one of them.
/// </summary>
public sealed class Material : ShaderProperties
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private static int _nextId;
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader = Shader.Error;
    private int? _renderQueue;

    /// <summary>A material of that shader; without one it logs an error naming the material and draws with <see cref="Shader.Error"/>.</summary>
    public Material(Shader? shader, string name = "")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Shader = shader!;
        SetColor(ColorProperty, Engine.Color.White);
    }

    /// <summary>A copy: same shader, values, keywords and queue, changed independently afterwards.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Id = Interlocked.Increment(ref _nextId);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        EnableInstancing = source.EnableInstancing;
        _keywords.UnionWith(source._keywords);
        CopyFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Unique per material object, for grouping draws.</summary>
    public int Id { get; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            if (value is null)
            {
                EngineLog.Error($"Material '{Name}' has no shader: it draws with '{Shader.Error.Name}'");
                value = Shader.Error;
            }
            _shader = value;
        }
    }

    /// <summary>The material's own queue, or the shader's when not set (assigning −1 goes back to the shader's).</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? _shader.RenderQueue;
        set => _renderQueue = value < 0 ? null : value;
    }

    /// <summary>Renderers with this material and the same mesh may be drawn in one instanced call (when the shader supports it).</summary>
    public bool EnableInstancing { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The enabled keywords, sorted.</summary>
    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>The enabled keywords as one text, for caching compiled variants.</summary>
    public string KeywordKey { get; private set; } = "";

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (_keywords.Add(keyword))
            KeywordKey = string.Join(' ', _keywords);
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            KeywordKey = string.Join(' ', _keywords);
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetVector(string name, Vector3 value) => SetVector(name, new Vector4(value, 0));

    public override string ToString() => $"{Name} ({_shader.Name})";
}
