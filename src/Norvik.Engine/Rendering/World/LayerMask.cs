namespace Norvik.Engine;

/// <summary>
/// The 32 layers of scene objects by name. A layer mask has bit n set for layer n. Names are scene
/// settings: a game names the layers it uses at start-up (<see cref="SetLayerName"/>).
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    /// <summary>The mask of every layer.</summary>
    public const int Everything = -1;

    private static readonly string[] Names = CreateDefaultNames();

    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(Names, name);
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        ArgumentNullException.ThrowIfNull(name);
        Names[layer] = name;
    }

    /// <summary>Whether <paramref name="mask"/> holds <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
