namespace Vantrel.Engine.Desktop;

/// <summary>What OpenGL runs on: guessed before the window opens, read from the platform's OpenGL once it is open.</summary>
internal static class GraphicsDriver
{
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "GDI Generic", "Basic Render"];

    /// <summary>
    /// True when OpenGL will run on the processor: Mesa is told to (LIBGL_ALWAYS_SOFTWARE, a software
    /// GALLIUM_DRIVER), or the X display offers no direct rendering (a virtual display).
    /// </summary>
    public static bool ExpectSoftware(bool displayLacksDirectRendering)
    {
        var always = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (IsSoftware(Environment.GetEnvironmentVariable("GALLIUM_DRIVER"))) return true;
        return displayLacksDirectRendering;
    }

    /// <summary>The renderer string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName() => OpenGl.RendererName();

    /// <summary>Samples per pixel of the current context's framebuffer (0 without multisampling), or null when unknown.</summary>
    public static int? SampleCount() => OpenGl.SampleCount();

    /// <summary>True for renderers that draw on the processor, where multisampling halves the frame rate.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
