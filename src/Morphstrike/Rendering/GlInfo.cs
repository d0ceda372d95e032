using System.Runtime.InteropServices;

namespace Morphstrike.Rendering;

/// <summary>
/// Asks the OpenGL driver what it is (renderer, version) through glGetString, which every system's GL
/// library exports. raylib keeps these strings to itself, so the log asks the driver directly, on the
/// window's thread once the window (and its context) is open.
/// </summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5 (Core Profile) Mesa 22.3.6", or why it is not known.</summary>
    public static string Describe()
    {
        if (!TryGetString(out var getString))
        {
            return "not known (the system's GL library does not answer)";
        }

        var renderer = Read(getString, GlRenderer);
        var version = Read(getString, GlVersion);
        return renderer is null ? "not known (no current GL context)" : $"{renderer}, OpenGL {version ?? "?"}";
    }

    /// <summary>How many uniform components a vertex stage may have (GL_MAX_VERTEX_UNIFORM_COMPONENTS), or 0 when the driver does not say.</summary>
    public static int MaxVertexUniformComponents()
    {
        if (!TryGetExport("glGetIntegerv", out var export))
        {
            return 0;
        }

        var value = 0;
        ((delegate* unmanaged<uint, int*, void>)export)(MaxVertexUniforms, &value);
        return value;
    }

    private const uint MaxVertexUniforms = 0x8B4A;

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when the driver does not say.</summary>
    public static string? Renderer() => TryGetString(out var getString) ? Read(getString, GlRenderer) : null;

    private static string? Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        var text = getString(name);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    private static bool TryGetString(out delegate* unmanaged<uint, byte*> getString)
    {
        getString = null;
        if (TryGetExport("glGetString", out var export))
        {
            getString = (delegate* unmanaged<uint, byte*>)export;
            return true;
        }

        return false;
    }

    /// <summary>A GL 1.1 entry point that the system's GL library exports by name, or false.</summary>
    internal static bool TryGetExport(string function, out nint export)
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out export))
            {
                return true;
            }
        }

        export = 0;
        return false;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }

        return ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
    }
}
