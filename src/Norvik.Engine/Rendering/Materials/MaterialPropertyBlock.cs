namespace Norvik.Engine;

/// <summary>
/// Property values of one renderer's material slot laid over the material's, so renderers can
/// share a material (and be drawn instanced) while differing in colour or other values.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderProperties;
