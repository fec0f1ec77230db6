using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// OpenGL entry points Raylib does not wrap, looked up in the system's OpenGL library by name.
/// Only functions every OpenGL library exports itself (those of OpenGL 1.1) are found this way.
/// </summary>
internal static class GlLibrary
{
    private static readonly string[] Names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The function's address, or zero where no OpenGL library has it.</summary>
    public static nint Find(string function)
    {
        foreach (string name in Names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var address))
                return address;
        }
        return 0;
    }
}
