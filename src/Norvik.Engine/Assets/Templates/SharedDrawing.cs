using System.Numerics;

namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// The meshes and materials that templates make from settings, one of each kind for the whole run,
/// so every object made from them shares it (and instancing can draw them together).
/// </summary>
internal static class SharedDrawing
{
    private static readonly Dictionary<(string, Vector3), Mesh> Meshes = new();
    private static readonly Dictionary<(string, Color), Material> Materials = new();

    /// <summary>"box" (size x, y, z), "plane" (size x, z, on the ground) or "sphere" (diameter x); null for others.</summary>
    public static Mesh? Primitive(string kind, Vector3 size)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue((kind, size), out var mesh))
                return mesh;
            mesh = kind switch
            {
                "box" => MeshPrimitives.Box(size, "box"),
                "plane" => MeshPrimitives.Plane(new Vector2(size.X, size.Z), 1, "plane"),
                "sphere" => MeshPrimitives.Sphere(size.X / 2, name: "sphere"),
                _ => null,
            };
            if (mesh is not null)
                Meshes[(kind, size)] = mesh;
            return mesh;
        }
    }

    /// <summary>An instancing material of that shader ("Norvik/Lit" when unknown) and colour.</summary>
    public static Material Colored(string shader, Color color)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue((shader, color), out var material))
                Materials[(shader, color)] = material = new Material(Shader.Find(shader) ?? Shader.Lit, $"{shader} {color}") { Color = color, EnableInstancing = true };
            return material;
        }
    }
}
