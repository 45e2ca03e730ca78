using System.Numerics;
using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>
/// "TileGrid": a ground of "columns" × "rows" square tiles of side "tile", centred on the object,
/// each a child with a flat tile mesh in one of "colors" (picked by a fixed hash of its cell, so the
/// pattern is the same every run), drawn lit and instanced; and a box collider under the whole
/// ground on the object's layer.
/// </summary>
internal sealed class TileGridKind : ITemplateComponentKind
{
    private const float Gap = 0.04f;
    private const float ColliderDepth = 0.2f;

    public void Add(SceneObject target, JsonElement settings, TemplateContext context)
    {
        int columns = Math.Clamp((int)settings.Number("columns", 10), 1, 256);
        int rows = Math.Clamp((int)settings.Number("rows", 10), 1, 256);
        float tile = Math.Max(0.01f, settings.Number("tile", 1f));
        var colors = settings.TryGetProperty("colors", out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Select(c => MaterialCodec.ParseColor(c.GetString())).ToArray()
            : [Color.Gray];
        if (colors.Length == 0)
            colors = [Color.Gray];
        var mesh = SharedDrawing.Primitive("plane", new Vector3(tile - Gap, 0, tile - Gap))!;
        var material = SharedDrawing.Colored(Shader.Lit.Name, Color.White);
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                var cell = new SceneObject($"Tile {x},{z}") { Layer = target.Layer };
                cell.Transform.SetParent(target.Transform, false);
                cell.Transform.LocalPosition = new Vector3((x - (columns - 1) / 2f) * tile, 0, (z - (rows - 1) / 2f) * tile);
                cell.AddComponent<MeshFilter>().Mesh = mesh;
                var renderer = cell.AddComponent<MeshRenderer>();
                renderer.Material = material;
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, colors[(int)((uint)(x * 73856093 ^ z * 19349663) % (uint)colors.Length)]);
                renderer.SetPropertyBlock(block);
            }
        }
        var ground = target.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -ColliderDepth / 2, 0);
        ground.Size = new Vector3(columns * tile, ColliderDepth, rows * tile);
    }
}
