using Norvik.Engine;

namespace Norvik;

/// <summary>The layers of the world map: the touch mask, the ground, and what stands on it.</summary>
public static class MapLayers
{
    public const int TouchMask = 10;
    public const int Ground = 11;
    public const int Units = 8;
    public const int Buildings = 14;

    /// <summary>What the map camera draws.</summary>
    public const int Mask = (1 << Units) | (1 << Ground) | (1 << Buildings);

    /// <summary>Names the map's layers (idempotent).</summary>
    public static void Name()
    {
        LayerMask.SetLayerName(Units, "Units");
        LayerMask.SetLayerName(TouchMask, "TouchMask");
        LayerMask.SetLayerName(Ground, "Map");
        LayerMask.SetLayerName(Buildings, "MapBuilding");
    }
}
