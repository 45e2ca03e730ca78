namespace Norvik.Engine;

/// <summary>
/// A shader property that instanced drawing sends once per instance, as a vertex attribute of four
/// floats named <see cref="Attribute"/>, taken from each renderer's property block (else the material).
/// </summary>
public readonly record struct InstanceAttribute(string Property, string Attribute);
