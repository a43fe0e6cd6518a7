using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// The render batch calls a sprite's quad makes many thousand times a frame, called through function pointers
/// taken from the raylib library the window uses, instead of through the binding's imports. The three that only set
/// state (a texture coordinate, a colour, the end of a shape, which moves the depth on) never draw and return at
/// once, so they are called without the switch to and from the garbage collector's preemptive mode; a vertex may
/// fill the batch and hand it to the driver, so it keeps that switch. When the library or a symbol cannot be
/// found, every call goes through the binding as before.
/// </summary>
internal static unsafe class BatchCalls
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> texCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> color;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> end;
    private static readonly delegate* unmanaged[Cdecl]<float, float, void> vertex;

    static BatchCalls()
    {
        try
        {
            // The binding's own name for the library: resolved the way its imports are, so this is the same library.
            if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "rlTexCoord2f", out var t) ||
                !NativeLibrary.TryGetExport(library, "rlColor4ub", out var c) ||
                !NativeLibrary.TryGetExport(library, "rlEnd", out var e) ||
                !NativeLibrary.TryGetExport(library, "rlVertex2f", out var v)) return;
            texCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)t;
            color = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)c;
            end = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)e;
            vertex = (delegate* unmanaged[Cdecl]<float, float, void>)v;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or DllNotFoundException)
        {
            // Left null: the binding's imports are used.
        }
    }

    public static void TexCoord2f(float u, float v)
    {
        if (texCoord != null) texCoord(u, v);
        else Rlgl.TexCoord2f(u, v);
    }

    public static void Vertex2f(float x, float y)
    {
        if (vertex != null) vertex(x, y);
        else Rlgl.Vertex2f(x, y);
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (color != null) color(r, g, b, a);
        else Rlgl.Color4ub(r, g, b, a);
    }

    public static void End()
    {
        if (end != null) end();
        else Rlgl.End();
    }
}
