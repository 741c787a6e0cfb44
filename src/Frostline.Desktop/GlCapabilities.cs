using System.Runtime.InteropServices;

namespace Frostline.Desktop;

/// <summary>Asks the GL of the open window what raylib does not tell: how much anisotropic filtering it has.</summary>
internal static unsafe class GlCapabilities
{
    private const int MaxTextureMaxAnisotropy = 0x84FF;

    /// <summary>The largest anisotropy the GL allows, or 1 when it has none or cannot be asked.</summary>
    public static float MaxAnisotropy()
    {
        try
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetFloatv", out var fn)) return 1f;
            var getFloat = (delegate* unmanaged<int, float*, void>)fn;
            var value = 0f;
            // A GL without the extension answers with an error and leaves the value alone.
            getFloat(MaxTextureMaxAnisotropy, &value);
            return value >= 1f && float.IsFinite(value) ? value : 1f;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 1f;
        }
    }
}
