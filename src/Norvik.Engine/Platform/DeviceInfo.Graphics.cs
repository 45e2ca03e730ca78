using System.Globalization;

namespace Norvik.Engine;

/// <summary>The graphics adapter, as the kernel's display devices describe the first one that says.</summary>
public static partial class DeviceInfo
{
    private const string DisplayDevices = "/sys/class/drm";

    private static int? _graphicsVendorId;
    private static int? _graphicsMemoryMB;

    /// <summary>The PCI vendor id of the graphics adapter (0x8086 Intel, 0x10de NVIDIA, 0x1002 AMD); 0 when none is known.</summary>
    public static int GraphicsVendorId
    {
        get => _graphicsVendorId ??= ReadFirstCard("vendor", text => ParseHex(text));
        set => _graphicsVendorId = value;
    }

    /// <summary>Dedicated graphics memory in MB; 0 when the adapter does not report it (or there is none).</summary>
    public static int GraphicsMemoryMB
    {
        get => _graphicsMemoryMB ??= ReadFirstCard("mem_info_vram_total", text =>
            long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bytes) ? (int)(bytes / (1024 * 1024)) : 0);
        set => _graphicsMemoryMB = value;
    }

    private static int ReadFirstCard(string file, Func<string, int> parse)
    {
        if (!Directory.Exists(DisplayDevices))
            return 0;
        foreach (var card in Directory.GetDirectories(DisplayDevices, "card*").Order(StringComparer.Ordinal))
        {
            if (TryRead(Path.Combine(card, "device", file))?.Trim() is { Length: > 0 } text && parse(text) is > 0 and var value)
                return value;
        }
        return 0;
    }

    private static int ParseHex(string text) =>
        int.TryParse(text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text[2..] : text, NumberStyles.HexNumber,
            CultureInfo.InvariantCulture, out var value) ? value : 0;
}
