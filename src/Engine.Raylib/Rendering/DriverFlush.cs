using System.Runtime.InteropServices;

namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>
/// Hands the drawing queued so far to the graphics driver without waiting for it (glFlush). A software rasteriser
/// starts drawing that part of the frame on its worker threads while the main thread goes on sending the rest, so
/// a frame split in a few parts finishes sooner. Found in the system's OpenGL library; without it nothing happens.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fn)) return (delegate* unmanaged<void>)fn;
        }
        return null;
    }
}
