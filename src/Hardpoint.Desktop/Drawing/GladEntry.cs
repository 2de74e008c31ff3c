using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>GL calls raylib does not wrap, taken from the window library's own loader.</summary>
internal static unsafe class GladEntry
{
    /// <summary>The loaded entry point of <paramref name="name"/> (e.g. "glad_glFinish"); <see cref="IntPtr.Zero"/>
    /// while no window has loaded it yet (ask again later); null when the library has no such entry.</summary>
    public static IntPtr? Find(string name)
    {
        // The loader keeps each entry point in an exported variable, filled when the window opened.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, name, out IntPtr slot))
            return null;
        return *(IntPtr*)slot;
    }
}
