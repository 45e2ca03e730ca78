using System.Runtime.InteropServices;

namespace Norvik.Engine;

/// <summary>The few GL calls rlgl does not offer: clearing depth alone, and a depth buffer with stencil bits.</summary>
internal static partial class GlNative
{
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x100;
    private const int Framebuffer = 0x8D40;
    private const int Renderbuffer = 0x8D41;
    private const int Depth24Stencil8 = 0x88F0;
    private const int DepthStencilAttachment = 0x821A;
    private const string Library = "libGL.so.1";

    /// <summary>A 24-bit depth, 8-bit stencil buffer attached to the framebuffer that is bound; returns its id.</summary>
    public static unsafe uint AttachDepthStencil(int width, int height)
    {
        uint id;
        GenRenderbuffers(1, &id);
        BindRenderbuffer(Renderbuffer, id);
        RenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, id);
        BindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(int mask);

    [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
    private static unsafe partial void GenRenderbuffers(int count, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
    private static partial void BindRenderbuffer(int target, uint id);

    [LibraryImport(Library, EntryPoint = "glRenderbufferStorage")]
    private static partial void RenderbufferStorage(int target, int format, int width, int height);

    [LibraryImport(Library, EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void FramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint id);
}
