using System.Runtime.InteropServices;
using Frostline.Engine;

namespace Frostline.Desktop;

/// <summary>Reads the OpenGL version and renderer strings of the window's context into SystemInfo.</summary>
internal static unsafe class GraphicsInfo
{
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;

    public static void Publish()
    {
        var version = GetString(GlVersion) ?? "";
        var renderer = GetString(GlRenderer) ?? "";
        // The context exists, so this is desktop OpenGL even if the string could not be read.
        var type = version.Length > 0 ? SystemInfo.FromOpenGLVersion(version) : GraphicsDeviceType.OpenGLCore;
        SystemInfo.SetGraphics(type, renderer, version);
    }

    private static string? GetString(int name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<int, byte*>)fn)(name);
            return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }
}
