using System.Runtime.InteropServices;

namespace DuskRaid.Desktop;

/// <summary>
/// The software OpenGL driver allocates and frees large buffers every frame; with glibc's default malloc
/// thresholds that churn makes frame times flip between two levels. Fixed thresholds keep them steady.
/// </summary>
internal static partial class NativeMemory
{
    private const int MTrimThreshold = -1, MMmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    public static void TuneMalloc()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MMmapThreshold, 32 << 20);
            Mallopt(MTrimThreshold, 256 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
