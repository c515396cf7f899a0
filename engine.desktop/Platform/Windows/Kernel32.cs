using System.Runtime.InteropServices;

namespace Vantrel.Engine.Desktop;

/// <summary>The kernel32 functions that let a windowed executable write to the console it was started from.</summary>
internal static partial class Kernel32
{
    /// <summary>ATTACH_PARENT_PROCESS: the console of the process that started this one.</summary>
    public const uint ParentProcess = 0xFFFFFFFF;

    /// <summary>STD_OUTPUT_HANDLE.</summary>
    public const int StandardOutput = -11;

    /// <summary>GetStdHandle(which): the handle, 0 when the process has none, -1 on failure.</summary>
    [LibraryImport("kernel32.dll", SetLastError = true)]
    internal static partial nint GetStdHandle(int which);

    /// <summary>AttachConsole(process): true when this process now shares that process's console.</summary>
    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool AttachConsole(uint process);
}
