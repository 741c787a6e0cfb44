using System.Numerics;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>A depth texture drawn from a light: a frame buffer with only a depth attachment.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, uint depth, int size)
    {
        Framebuffer = framebuffer;
        Depth = depth;
        Size = size;
    }

    public uint Framebuffer { get; }
    public uint Depth { get; }
    public int Size { get; }

    /// <summary>The light's view and projection (raylib's order) of the last time it was drawn.</summary>
    public Matrix4x4 ViewProjection { get; set; }

    /// <summary>The clip planes it was drawn with, metres from the light.</summary>
    public float Near { get; set; }
    public float Far { get; set; }

    /// <summary>Tangent of half the opening of a spot light's map.</summary>
    public float TanHalfAngle { get; set; }

    /// <summary>The map as the texture of a material slot.</summary>
    public Texture2D Texture => new() { Id = Depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>The map as the target of texture mode.</summary>
    public RenderTexture2D Target => new() { Id = Framebuffer, Texture = Texture, Depth = Texture };

    /// <summary>A map of this size, or null when the GL cannot draw into a depth texture.</summary>
    public static ShadowMap? Create(int size)
    {
        var fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return null;
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        if (depth == 0)
        {
            Rlgl.UnloadFramebuffer(fb);
            return null;
        }
        Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fb))
        {
            // Unloading the frame buffer frees its depth texture too.
            Rlgl.UnloadFramebuffer(fb);
            return null;
        }
        return new ShadowMap(fb, depth, size);
    }

    public void Dispose() => Rlgl.UnloadFramebuffer(Framebuffer);
}
