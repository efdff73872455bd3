using System.Runtime.InteropServices;
using System.Text;
using Silk.NET.OpenGL;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Finds the OpenGL entry points of the context Raylib made current. Raylib keeps its own loader to
/// itself, so they come from the system's GL library: GLX or EGL on Linux (whichever holds the current
/// context), WGL on Windows. macOS stops at OpenGL 4.1, without compute shaders, so it gets none.
/// </summary>
static unsafe class GlLoader
{
    /// <summary>The API of the current context, or null with the reason.</summary>
    public static GL? TryLoad(out string reason)
    {
        try
        {
            var resolve = Resolver(out reason);
            return resolve == null ? null : GL.GetApi(resolve);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            reason = e.Message;
            return null;
        }
    }

    static Func<string, nint>? Resolver(out string reason)
    {
        if (OperatingSystem.IsWindows()) return Wgl(out reason);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Glx(out reason) ?? Egl(out reason);
        reason = "this system's OpenGL has no compute shaders";
        return null;
    }

    static Func<string, nint>? Glx(out string reason)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib))
        {
            reason = "no libGL";
            return null;
        }
        if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var current) ||
            ((delegate* unmanaged<nint>)current)() == 0 ||
            !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc))
        {
            reason = "no current GLX context";
            return null;
        }
        reason = "";
        var get = (delegate* unmanaged<byte*, nint>)getProc;
        return name => Call(get, name);
    }

    static Func<string, nint>? Egl(out string reason)
    {
        if (!NativeLibrary.TryLoad("libEGL.so.1", out var lib))
        {
            reason = "no current GLX context, and no libEGL";
            return null;
        }
        if (!NativeLibrary.TryGetExport(lib, "eglGetCurrentContext", out var current) ||
            ((delegate* unmanaged<nint>)current)() == 0 ||
            !NativeLibrary.TryGetExport(lib, "eglGetProcAddress", out var getProc))
        {
            reason = "no current GLX or EGL context";
            return null;
        }
        reason = "";
        var get = (delegate* unmanaged<byte*, nint>)getProc;
        return name => Call(get, name);
    }

    static Func<string, nint>? Wgl(out string reason)
    {
        if (!NativeLibrary.TryLoad("opengl32.dll", out var lib) ||
            !NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var getProc))
        {
            reason = "no opengl32.dll";
            return null;
        }
        reason = "";
        var get = (delegate* unmanaged<byte*, nint>)getProc;
        return name =>
        {
            // WGL answers only for functions past OpenGL 1.1 (and some drivers with 1, 2, 3 or -1 for "no").
            nint p = Call(get, name);
            if (p is 0 or 1 or 2 or 3 or -1) p = NativeLibrary.TryGetExport(lib, name, out var own) ? own : 0;
            return p;
        };
    }

    static nint Call(delegate* unmanaged<byte*, nint> get, string name)
    {
        Span<byte> bytes = stackalloc byte[name.Length + 1];
        Encoding.ASCII.GetBytes(name, bytes);
        bytes[^1] = 0;
        fixed (byte* p = bytes) return get(p);
    }
}
