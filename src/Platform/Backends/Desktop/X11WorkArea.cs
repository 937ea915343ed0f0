using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The desktop's work area (the screen minus panels and docks) as an X11 window manager publishes it in
/// _NET_WORKAREA. Null without X11, without a window manager, or when the property cannot be read: then
/// the whole monitor is the work area.
/// </summary>
internal static unsafe class X11WorkArea
{
    private const string LIB = "libX11.so.6";
    private const nuint XA_CARDINAL = 6;

    [DllImport(LIB)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LIB)] private static extern int XCloseDisplay(nint display);
    [DllImport(LIB)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LIB)] private static extern nuint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(LIB)] private static extern int XFree(nint data);
    [DllImport(LIB)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    public static WindowRect? TryGet()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return Read();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static WindowRect? Read()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            nuint atom;
            fixed (byte* name = "_NET_WORKAREA"u8) atom = XInternAtom(display, name, 1);
            if (atom == 0) return null; // no window manager ever set it
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, XA_CARDINAL,
                out nuint type, out int format, out nuint items, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                if (type != XA_CARDINAL || format != 32 || items < 4) return null;
                // Format 32 comes back as C longs, whatever their width.
                var v = (nint*)data;
                var rect = new WindowRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                return rect.Width > 0 && rect.Height > 0 ? rect : null;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
