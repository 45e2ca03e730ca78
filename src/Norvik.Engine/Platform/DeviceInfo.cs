using System.Security.Cryptography;
using System.Text;

namespace Norvik.Engine;

/// <summary>Facts about the device. The operating system reads "Android" like the Android build; each fact is settable for tests.</summary>
public static partial class DeviceInfo
{
    private const string MachineIdFile = "/etc/machine-id";
    private const string CpuInfoFile = "/proc/cpuinfo";

    private static string? _uniqueIdentifier;
    private static int? _processorFrequency;

    public static string Model { get; set; } = "Norvik Desktop";

    public static string Name { get; set; } = Environment.MachineName;

    public static string OperatingSystem { get; set; } = Application.AndroidPlatform;

    /// <summary>Stable id of this device: a hash of the machine id and the package identifier (32 hex digits).</summary>
    public static string UniqueIdentifier
    {
        get => _uniqueIdentifier ??= ComputeUniqueIdentifier();
        set => _uniqueIdentifier = value;
    }

    /// <summary>
    /// Whole mebibytes of the memory the garbage collector reports as available: 8589934592 bytes
    /// give 8192.
    /// </summary>
    public static int SystemMemoryMB { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>Processor frequency in MHz; 0 when the system does not say.</summary>
    public static int ProcessorFrequency
    {
        // A result of 0 is kept too, so the file is not read again.
        get => _processorFrequency ??= ReadProcessorFrequency();
        set => _processorFrequency = value;
    }

    /// <summary>
    /// Whether the GPU samples a texture format (the engine's format number). The desktop renderer
    /// decodes no compressed mobile formats, so none is supported unless a test says otherwise.
    /// </summary>
    public static Func<int, bool> TextureFormatSupport { get; set; } = _ => false;

    public static bool SupportsTextureFormat(int format) => TextureFormatSupport(format);

    private static string ComputeUniqueIdentifier()
    {
        // A missing, unreadable or blank id file falls back to the machine name.
        string machine = TryRead(MachineIdFile)?.Trim() is { Length: > 0 } id ? id : Environment.MachineName;
        // The id depends on this exact input, so changing the separator or the package identifier
        // gives the device another id.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(machine + "/" + Application.Identifier)));
    }

    private static int ReadProcessorFrequency()
    {
        var text = TryRead(CpuInfoFile);
        if (text is null)
            return 0;
        foreach (var line in text.Split('\n'))
        {
            // The first such line that parses wins: "cpu MHz : 2399.998" gives 2400.
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal))
                continue;
            var value = line[(line.IndexOf(':') + 1)..].Trim();
            if (double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var mhz))
                return (int)Math.Round(mhz);
        }
        return 0;
    }

    private static string? TryRead(string path)
    {
        try
        {
            // The file can still fail to open after the check, so the catches below also answer
            // null.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
