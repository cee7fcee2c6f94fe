using Raylib_cs;

namespace Skychase.Desktop.Window;

/// <summary>
/// Multisampled edges for the 3D view, switched on and off while the game runs. The window itself
/// is single-sampled: a multisampled window makes every frame pay for four samples a pixel (in
/// clears, in the swap's resolve, on software rasterisers in every triangle) even with multisampling
/// switched off. When on, the view is drawn into an offscreen four-sample target the size of the
/// window and resolved into the window before the UI goes on top. raylib has no multisampled
/// targets, so the few OpenGL calls it needs are found through <see cref="OpenGl"/>; where they
/// can't be, the view is drawn without.
/// </summary>
internal sealed unsafe class Multisampling : IDisposable
{
    private const int Samples = 4;
    private const uint GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const uint GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly Action<string> log;
    private uint framebuffer, color, depth;
    private int width, height;
    private bool failed, logged;

    public Multisampling(Action<string> log)
    {
        this.log = log;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)OpenGl.Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)OpenGl.Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)OpenGl.Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)OpenGl.Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)OpenGl.Find("glFramebufferRenderbuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)OpenGl.Find("glBlitFramebuffer");
    }

    private bool Available => genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
        && renderbufferStorageMultisample != null && framebufferRenderbuffer != null && blitFramebuffer != null && !failed;

    /// <summary>True while the view is being drawn into the multisampled target.</summary>
    public bool Active { get; private set; }

    /// <summary>Starts the view: into the multisampled target when <paramref name="on"/> and possible, else straight into the window.</summary>
    public void Begin(bool on, int viewWidth, int viewHeight)
    {
        if (!on || !Available)
        {
            if (on && !Available) LogOnce();
            Free();
            return;
        }
        if (framebuffer == 0 || viewWidth != width || viewHeight != height)
        {
            Free();
            if (!Create(viewWidth, viewHeight)) return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Active = true;
    }

    /// <summary>Resolves the view into the window, where the UI is drawn next.</summary>
    public void End()
    {
        if (!Active) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        Active = false;
    }

    private bool Create(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        uint* ids = stackalloc uint[2];
        genRenderbuffers(2, ids);
        color = ids[0];
        depth = ids[1];
        bindRenderbuffer(GlRenderbuffer, color);
        renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, w, h);
        bindRenderbuffer(GlRenderbuffer, depth);
        renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepth24, w, h);
        bindRenderbuffer(GlRenderbuffer, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        Rlgl.DisableFramebuffer();
        width = w;
        height = h;
        if (Rlgl.FramebufferComplete(framebuffer)) return true;
        failed = true;
        Free();
        LogOnce();
        return false;
    }

    private void LogOnce()
    {
        if (logged) return;
        logged = true;
        log("Antialiasing isn't available on this graphics driver; the view is drawn without it.");
    }

    private void Free()
    {
        if (framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(framebuffer);
        uint* ids = stackalloc uint[] { color, depth };
        deleteRenderbuffers(2, ids);
        framebuffer = color = depth = 0;
        width = height = 0;
    }

    public void Dispose() => Free();
}
