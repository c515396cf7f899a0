using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// The two OpenGL functions the window asks the open context, from the system's OpenGL library (its name differs by
/// system; the declarations do not). A missing library or function answers null.
/// </summary>
internal static partial class OpenGl
{
    private const string Library = "opengl";
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    static OpenGl() => NativeLibrary.SetDllImportResolver(typeof(OpenGl).Assembly, Resolve);

    /// <summary>The renderer string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        var text = Call(static () => GetString(GlRenderer), 0);
        return text == 0 ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>Samples per pixel of the current context's framebuffer (0 without multisampling), or null when unknown.</summary>
    public static int? SampleCount()
    {
        var samples = Call(static () =>
        {
            var value = -1;
            GetIntegerv(GlSamples, ref value);
            return value;
        }, -1);
        return samples < 0 ? null : samples;
    }

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, ref int value);

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return 0; // every other library is found as usual
        var file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(file, out var library) ? library : 0;
    }

    private static T Call<T>(Func<T> call, T missing)
    {
        try
        {
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return missing;
        }
    }
}
