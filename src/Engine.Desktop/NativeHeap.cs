using System.Runtime.InteropServices;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// The C heap the driver's buffers and textures live in. The C library keeps freed pages resident for the next
/// allocation; after a scene has let go of its meshes that is most of a level's worth, which the next scene
/// would otherwise be built on top of.
/// </summary>
static partial class NativeHeap
{
    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the heap's free pages back to the system, where the C library can (glibc); else nothing.</summary>
    public static void GiveBack()
    {
        if (_unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
