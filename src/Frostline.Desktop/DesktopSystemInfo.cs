using System.Runtime.InteropServices;
using Frostline.Engine;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>
/// Tells the engine what the window draws with: the OpenGL vendor, renderer and version strings
/// of the current context (read straight from the GL library), or raylib's idea of the version
/// when the library can't be asked. Memory is the engine's own reading.
/// </summary>
internal static unsafe class DesktopSystemInfo
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    /// <summary>Call with the window's context current (after the window opened).</summary>
    public static void Fill()
    {
        var getString = GlGetString();
        string? version = null, renderer = null, vendor = null;
        if (getString != null)
        {
            version = Read(getString, GL_VERSION);
            renderer = Read(getString, GL_RENDERER);
            vendor = Read(getString, GL_VENDOR);
        }
        var type = version != null ? SystemInfo.FromOpenGLVersion(version) : FromRlgl(Rlgl.GetVersion());
        var name = string.Join(" ", new[] { vendor, renderer }.Where(s => !string.IsNullOrWhiteSpace(s)));
        SystemInfo.SetGraphics(type, name, version ?? Rlgl.GetVersion().ToString());
    }

    private static GraphicsDeviceType FromRlgl(GlVersion version) => version switch
    {
        GlVersion.OpenGlEs20 => GraphicsDeviceType.OpenGLES2,
        _ => GraphicsDeviceType.OpenGLCore,
    };

    private static string? Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        var text = getString(name);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    private static delegate* unmanaged<uint, byte*> GlGetString()
    {
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var lib in candidates)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glGetString", out var fn))
                return (delegate* unmanaged<uint, byte*>)fn;
        return null;
    }
}
