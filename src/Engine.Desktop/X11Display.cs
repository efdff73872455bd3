using System.Runtime.InteropServices;
using System.Text;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Opens and closes the X display once before the window does: the window library crashes the process
/// when DISPLAY names a server that is not there, where this only answers no. Meant for once per process,
/// before the first window.
/// </summary>
static unsafe class X11Display
{
    /// <summary>Why <paramref name="display"/> cannot be used, or null when its server answers.</summary>
    public static string? Problem(string display)
    {
        // The window library loads the same library later, so it stays loaded.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib))
            return $"the X library (libX11.so.6) is not installed, so the display {display} cannot be reached";
        // The window library calls Xlib from more than one thread, which needs this before any other call.
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(lib, "XInitThreads");
        initThreads();
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        byte[] name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = open(p);
        if (connection == 0) return $"no X server at {display}";
        close(connection);
        return null;
    }
}
