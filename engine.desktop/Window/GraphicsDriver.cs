using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>What the current OpenGL context runs on, read with glGetString once a window is open.</summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "GDI Generic", "Basic Render"];

    /// <summary>The renderer string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glGetString", out var getString)) return null;
        var text = ((delegate* unmanaged<uint, nint>)getString)(GlRenderer);
        return text == 0 ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>True for renderers that draw on the processor, where multisampling halves the frame rate.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer is null) return false;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
