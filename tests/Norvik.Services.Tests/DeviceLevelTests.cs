/*
 * Checks how CheckDeviceLevelUtil turns processor cores, graphics vendor, graphics memory and
 * system memory into a device level, what it logs and what Lua receives. The tests write the facts
 * into the static DeviceInfo first, since GetDevicePerformanceLevel reads them from there.
 */
using Norvik.Engine;
using norviksdk;

namespace Norvik.Services.Tests;

public sealed class DeviceLevelTests : ServiceWorld
{
    /// <summary>
    /// The rows sit on both sides of the limits: 7999 MB of system memory gives Mid where 8000
    /// gives High, 4 cores give Low where 5 can give Mid, and 1999 MB of graphics memory gives Low
    /// where 2000 gives Mid.
    /// </summary>
    [Theory]
    [InlineData(0x10de, 8, 6144, 7999, DeviceLevel.Mid)]
    [InlineData(0x10de, 8, 6144, 8000, DeviceLevel.High)]
    [InlineData(0x10de, 8, 6144, 3999, DeviceLevel.Low)]
    [InlineData(0x8086, 16, 16384, 32768, DeviceLevel.Low)]
    [InlineData(0x1002, 4, 16384, 32768, DeviceLevel.Low)]
    [InlineData(0x1002, 5, 1999, 32768, DeviceLevel.Low)]
    [InlineData(0x1002, 5, 2000, 4000, DeviceLevel.Mid)]
    [InlineData(0x1002, 5, 5999, 3999, DeviceLevel.Low)]
    [InlineData(0, 8, 0, 16000, DeviceLevel.Low)]
    public void The_level_follows_cores_graphics_memory_and_system_memory(int vendor, int cores, int graphicsMB, int systemMB, DeviceLevel level)
    {
        DeviceInfo.GraphicsVendorId = vendor;
        DeviceInfo.ProcessorCount = cores;
        DeviceInfo.GraphicsMemoryMB = graphicsMB;
        DeviceInfo.SystemMemoryMB = systemMB;

        Assert.Equal(level, CheckDeviceLevelUtil.GetDevicePerformanceLevel());
        // Classify gets the same values as arguments, so both ways in must agree.
        Assert.Equal(level, CheckDeviceLevelUtil.Classify(vendor, cores, graphicsMB, systemMB));
    }

    [Fact]
    public void The_facts_are_logged_as_they_are_read()
    {
        DeviceInfo.GraphicsVendorId = 0x10de;
        DeviceInfo.ProcessorCount = 8;
        DeviceInfo.GraphicsMemoryMB = 6144;
        DeviceInfo.SystemMemoryMB = 8000;

        CheckDeviceLevelUtil.GetDevicePerformanceLevel();

        Assert.Contains(Logs, l => l.Contains("CPU核心数:8", StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Contains("显存:6144", StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Contains("内存:8000", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripts_read_the_level_as_a_number()
    {
        DeviceInfo.GraphicsVendorId = 0x8086;

        // The enum reaches Lua as an integer, which comes back as a boxed long, hence 0L.
        Assert.Equal(0L, Lua("return CheckDeviceLevelUtil.GetDevicePerformanceLevel()"));
    }

    public override void Dispose()
    {
        // Puts the machine's own values back, as DeviceInfo outlives the test; the memory is
        // converted from bytes to MB.
        DeviceInfo.ProcessorCount = Environment.ProcessorCount;
        DeviceInfo.SystemMemoryMB = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        base.Dispose();
    }
}
