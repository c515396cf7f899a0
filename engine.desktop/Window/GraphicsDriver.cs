using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>What OpenGL runs on: guessed before the window opens, read with glGetString once it is open.</summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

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
    public static string? RendererName()
    {
        var text = Call(static getString => ((delegate* unmanaged<uint, nint>)getString)(GlRenderer), "glGetString", 0);
        return text == 0 ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>Samples per pixel of the current context's framebuffer (0 without multisampling), or null when unknown.</summary>
    public static int? SampleCount()
    {
        var samples = Call(static getInteger =>
        {
            var value = -1;
            ((delegate* unmanaged<uint, int*, void>)getInteger)(GlSamples, &value);
            return value;
        }, "glGetIntegerv", -1);
        return samples < 0 ? null : samples;
    }

    /// <summary>True for renderers that draw on the processor, where multisampling halves the frame rate.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static T Call<T>(Func<nint, T> call, string function, T missing)
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return missing;
        return NativeLibrary.TryGetExport(library, function, out var entry) ? call(entry) : missing;
    }
}
