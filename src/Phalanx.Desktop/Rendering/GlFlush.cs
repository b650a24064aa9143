using System.Runtime.InteropServices;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose: it hands the commands given so far to the GL, so a software rasteriser
/// starts on them at once on its own threads instead of at the swap. Looked up once in the system's OpenGL
/// library; where none is found it does nothing (the frame is then rasterised at the swap, as before).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Function = Find();

    public static void Flush()
    {
        if (Function != null)
        {
            Function();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        return null;
    }
}
