using Norvik.Engine;
using Norvik.Lua;

namespace norviksdk;

/// <summary>The device's performance class, which the scripts use to choose their quality settings.</summary>
public enum DeviceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}

/// <summary>Classifies this device from its processor cores, graphics adapter and memory.</summary>
[LuaExposed]
public static class CheckDeviceLevelUtil
{
    public const int IntelVendorId = 0x8086;

    public static DeviceLevel GetDevicePerformanceLevel()
    {
        if (DeviceInfo.GraphicsVendorId == IntelVendorId)
            return DeviceLevel.Low;
        int cores = DeviceInfo.ProcessorCount;
        Norvik.Log.Info("CPU核心数:" + cores);
        if (cores < 5)
            return DeviceLevel.Low;
        Norvik.Log.Info("显存:" + DeviceInfo.GraphicsMemoryMB);
        Norvik.Log.Info("内存:" + DeviceInfo.SystemMemoryMB);
        return Classify(DeviceInfo.GraphicsVendorId, cores, DeviceInfo.GraphicsMemoryMB, DeviceInfo.SystemMemoryMB);
    }

    /// <summary>The level of a device with these facts (memory in MB).</summary>
    public static DeviceLevel Classify(int graphicsVendorId, int cores, int graphicsMemoryMB, int systemMemoryMB)
    {
        if (graphicsVendorId == IntelVendorId || cores < 5)
            return DeviceLevel.Low;
        if (graphicsMemoryMB < 6000)
            return graphicsMemoryMB < 2000 ? DeviceLevel.Low : systemMemoryMB >= 4000 ? DeviceLevel.Mid : DeviceLevel.Low;
        return systemMemoryMB >= 8000 ? DeviceLevel.High : systemMemoryMB >= 4000 ? DeviceLevel.Mid : DeviceLevel.Low;
    }
}
