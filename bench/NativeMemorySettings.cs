/*
 * Raises glibc's malloc thresholds on Linux, so that more freed memory stays in the process for
 * reuse; elsewhere, or where mallopt cannot be found, it does nothing.
 */
using System.Runtime.InteropServices;

namespace DuskRaid.Bench;

internal static class NativeMemorySettings
{
    private const int MTrimThreshold = -1, MMmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MMmapThreshold, 32 << 20);
            Mallopt(MTrimThreshold, 256 << 20);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}
