using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The per-vertex rlgl calls the renderer makes tens of thousands of times a frame, bound without the
/// GC transition: they only store a few numbers into rlgl's batch and return.
/// </summary>
internal static unsafe partial class RlglFast
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
