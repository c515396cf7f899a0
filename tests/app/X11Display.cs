using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantrel.Tests.App;

/// <summary>Reads the windows on the X display named by DISPLAY straight from the X server: their titles and what they show.</summary>
internal static unsafe partial class X11Display
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Lib)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(Lib)] private static partial int XFetchName(nint display, nint window, out nint name);
    [LibraryImport(Lib)] private static partial int XFree(nint data);
    [LibraryImport(Lib)] private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [LibraryImport(Lib)] private static partial int XDestroyImage(nint image);
    [LibraryImport(Lib)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    // Windows come and go while the tree is walked; Xlib's default handler would end the process on such an error.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    /// <summary>Opens one connection to the display; null when it cannot be opened.</summary>
    public static Connection? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        XSetErrorHandler(&IgnoreError);
        return new Connection(display);
    }

    public sealed class Connection(nint display) : IDisposable
    {
        /// <summary>Adds the titles of the named windows not yet in the list.</summary>
        public void Collect(List<string> titles) => Walk(display, XDefaultRootWindow(display), titles, depth: 0);

        /// <summary>
        /// The mean red, green and blue (0 to 255) of a rectangle of a window as the server shows it now; null when
        /// the window is gone or the rectangle is not inside it.
        /// </summary>
        public (double R, double G, double B)? MeanColour(nint window, int x, int y, int width, int height) =>
            X11Display.MeanColour(display, window, x, y, width, height);

        public void Dispose() => XCloseDisplay(display);
    }

    private const int ZPixmap = 2;

    /// <summary>The part of Xlib's XImage that a 32-bit-per-pixel true-colour picture is read with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    private static (double R, double G, double B)? MeanColour(nint display, nint window, int x, int y, int width, int height)
    {
        var image = XGetImage(display, window, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == 0) return null;
        try
        {
            var picture = (XImage*)image;
            if (picture->BitsPerPixel != 32)
                throw new NotSupportedException($"The display's pictures have {picture->BitsPerPixel} bits per pixel; the window tests read 32 (Xvfb at depth 24).");
            double r = 0, g = 0, b = 0;
            for (var row = 0; row < picture->Height; row++)
            {
                var pixels = (uint*)(picture->Data + (long)row * picture->BytesPerLine);
                for (var column = 0; column < picture->Width; column++)
                {
                    var p = pixels[column];
                    r += Channel(p, picture->RedMask);
                    g += Channel(p, picture->GreenMask);
                    b += Channel(p, picture->BlueMask);
                }
            }
            var n = (double)picture->Width * picture->Height;
            return (r / n, g / n, b / n);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>A colour channel of a pixel, scaled to 0 to 255 from its mask.</summary>
    private static double Channel(uint pixel, nuint mask)
    {
        var m = (uint)mask;
        if (m == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(m);
        return (double)((pixel & m) >> shift) * 255 / (m >> shift);
    }

    private static void Walk(nint display, nint window, List<string> titles, int depth)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            var title = Marshal.PtrToStringUTF8(name) ?? "";
            if (!titles.Contains(title)) titles.Add(title);
            XFree(name);
        }
        if (depth > 4 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return;
        try
        {
            for (var i = 0; i < count; i++) Walk(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), titles, depth + 1);
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }
}
