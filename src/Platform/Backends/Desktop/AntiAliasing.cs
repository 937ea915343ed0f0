using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Whether the window draws with 4x multisampling.</summary>
public enum AntiAliasing
{
    /// <summary>On, unless the GL renderer is a software one, where multisampling costs most of a frame.</summary>
    Auto,
    On,
    Off,
}

/// <summary>Which GL renderer the window got, and what the automatic anti-aliasing makes of it.</summary>
public static class GlRenderer
{
    // Mesa's CPU renderers; their renderer strings start "llvmpipe (LLVM 15.0.7, 256 bits)", "softpipe", "Software Rasterizer".
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>True for a renderer string of a renderer that runs on the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Multisampling for a mode, before the window is open: the automatic mode goes by what the machine
    /// suggests (<paramref name="likelySoftware"/>), and the window checks the real renderer once it is open.
    /// </summary>
    public static bool Multisample(AntiAliasing mode, bool likelySoftware) => mode switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => !likelySoftware,
    };

    /// <summary>
    /// Whether a window would most likely get a software renderer: Mesa told to use one, or (on Linux) no GPU
    /// device node to render on. A guess, so that the usual case opens the window once; the window corrects it.
    /// </summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (IsSoftware(Environment.GetEnvironmentVariable("GALLIUM_DRIVER"))) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const uint GL_RENDERER = 0x1F01;

    /// <summary>The renderer string of the GL context current on this thread; null when it cannot be read.</summary>
    public static unsafe string? Current()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) return null;
        var glGetString = (delegate* unmanaged<uint, byte*>)address;
        var text = glGetString(GL_RENDERER);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
