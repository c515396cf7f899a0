using System.Runtime.InteropServices;
using Raylib_cs;
using unsafe CursorPosCallback = delegate* unmanaged[Cdecl]<nint, double, double, void>;
using unsafe MouseButtonCallback = delegate* unmanaged[Cdecl]<nint, int, int, int, void>;

namespace Vantrel.Engine.Desktop;

/// <summary>
/// GLFW functions of the GLFW that raylib links into its native library, so that they act on raylib's own window.
/// Found through the library's exports where it exports them, else through its full ELF symbol table, relocated by
/// the distance between an exported raylib function's address and its table value. Null when neither works (the
/// window then polls raylib's per-frame state).
/// </summary>
internal readonly unsafe struct GlfwFunctions
{
    private const string Anchor = "GetWindowHandle";

    private static readonly string[] Names =
    [
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetPrimaryMonitor", "glfwGetMonitorWorkarea",
    ];

    private GlfwFunctions(nint[] addresses)
    {
        SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, MouseButtonCallback, MouseButtonCallback>)addresses[0];
        SetCursorPosCallback = (delegate* unmanaged[Cdecl]<nint, CursorPosCallback, CursorPosCallback>)addresses[1];
        GetPrimaryMonitor = (delegate* unmanaged[Cdecl]<nint>)addresses[2];
        GetMonitorWorkarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)addresses[3];
    }

    /// <summary>glfwSetMouseButtonCallback(window, callback): returns the callback it replaces.</summary>
    public delegate* unmanaged[Cdecl]<nint, MouseButtonCallback, MouseButtonCallback> SetMouseButtonCallback { get; }

    /// <summary>glfwSetCursorPosCallback(window, callback): returns the callback it replaces.</summary>
    public delegate* unmanaged[Cdecl]<nint, CursorPosCallback, CursorPosCallback> SetCursorPosCallback { get; }

    public delegate* unmanaged[Cdecl]<nint> GetPrimaryMonitor { get; }

    /// <summary>glfwGetMonitorWorkarea(monitor, &amp;x, &amp;y, &amp;width, &amp;height).</summary>
    public delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> GetMonitorWorkarea { get; }

    /// <summary>The functions in the raylib library this process has loaded, or null when they cannot be found.</summary>
    public static GlfwFunctions? Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        var addresses = new nint[Names.Length];
        var exported = true;
        for (var i = 0; i < Names.Length && exported; i++) exported = NativeLibrary.TryGetExport(library, Names[i], out addresses[i]);
        if (exported) return new GlfwFunctions(addresses);
        if (!NativeLibrary.TryGetExport(library, Anchor, out var anchor)) return null;
        if (LoadedPath(anchor) is not { } path) return null;
        var table = ElfSymbols.Read(path, [.. Names, Anchor]);
        if (!table.TryGetValue(Anchor, out var anchorValue)) return null;
        var bias = anchor - (nint)anchorValue;
        for (var i = 0; i < Names.Length; i++)
        {
            if (!table.TryGetValue(Names[i], out var value)) return null;
            addresses[i] = bias + (nint)value;
        }
        return new GlfwFunctions(addresses);
    }

    /// <summary>The file of the mapping that holds an address, from /proc/self/maps.</summary>
    private static string? LoadedPath(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
                continue;
            if (at < start || at >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
