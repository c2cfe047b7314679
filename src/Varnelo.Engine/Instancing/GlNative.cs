/*
 * Resolves OpenGL functions at run time into static unmanaged function pointers, kept next to the
 * constants their callers pass. Load opens the platform's GL library, looks up each name through
 * Get and remembers the outcome, so later calls return at once. The pointers stay null until Load
 * has run, and some may still be null afterwards, because only three are required for success.
 * IsSoftware relies on the same pointers, matching the renderer's name, so it is useful only after
 * Load.
 */
using System.Runtime.InteropServices;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// The few GL entry points Rlgl does not wrap (point drawing, point-size state, buffer orphaning and mapping, fences).
/// Taken from the platform's GL library, which the window's context already loaded.
/// </summary>
internal static unsafe class GlNative
{
    public const uint GL_POINTS = 0x0000;
    public const uint GL_FLOAT = 0x1406;
    public const uint GL_ARRAY_BUFFER = 0x8892;
    public const uint GL_STREAM_DRAW = 0x88E0;
    public const uint GL_PROGRAM_POINT_SIZE = 0x8642;
    public const uint GL_POINT_SIZE_RANGE = 0x0B12;
    public const uint GL_DEPTH_TEST = 0x0B71;

    public static delegate* unmanaged<uint, int, int, void> DrawArrays;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, float*, void> GetFloatv;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public const uint GL_VIEWPORT = 0x0BA2;
    /// <summary>
    /// Sizes and offsets are nint because GL's own types for them are pointer-sized; an int would
    /// not match the native signature on 64-bit.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<void> Finish;
    /// <summary>
    /// Testing this pointer alone is enough: Load clears it when either half of the map and unmap
    /// pair is missing.
    /// </summary>
    public static delegate* unmanaged<uint, nint, nint, uint, void*> MapBufferRange;
    public static delegate* unmanaged<uint, byte> UnmapBuffer;
    public const uint GL_SYNC_GPU_COMMANDS_COMPLETE = 0x9117, GL_SYNC_FLUSH_COMMANDS_BIT = 0x1;
    /// <summary>
    /// Non-null only when all three sync functions were found, so one test covers creating, waiting
    /// on and deleting a fence.
    /// </summary>
    public static delegate* unmanaged<uint, uint, nint> FenceSync;
    public static delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
    public static delegate* unmanaged<nint, void> DeleteSync;
    public static delegate* unmanaged<uint, int, int, int, void> DrawArraysInstanced;
    public static delegate* unmanaged<uint, byte*> GetString;
    public const uint GL_RENDERER = 0x1F01;

    /// <summary>The GL renderer's name ("" when unknown).</summary>
    public static string Renderer => GetString == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi((IntPtr)GetString(GL_RENDERER)) ?? "";

    /// <summary>Whether GL runs on the CPU (llvmpipe, softpipe, SwiftShader, the Windows software renderer).</summary>
    public static bool IsSoftware
    {
        get
        {
            // Asks GL for the name at each call. An unknown renderer gives an empty string, which
            // matches nothing below and so counts as hardware.
            var r = Renderer;
            return r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || r.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || r.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
                || r.Contains("Software", StringComparison.OrdinalIgnoreCase);
        }
    }
    public const uint GL_TRIANGLE_STRIP = 0x0005;
    public const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_FRAMEBUFFER = 0x8D40;
    public const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_LINEAR = 0x2601;
    public const uint GL_RGBA = 0x1908, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

    public const uint GL_TEXTURE_2D = 0x0DE1, GL_UNPACK_ROW_LENGTH = 0x0CF2;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;

    private static bool _tried, _ok;
    private static IntPtr _lib;
    private static delegate* unmanaged<byte*, IntPtr> _getProc;

    /// <summary>
    /// False both before Load and after it failed; reading it does not start loading.
    /// </summary>
    public static bool Loaded => _ok;

    public static bool Load()
    {
        if (_tried) return _ok;
        // Set before the work, so a failure is final too: later calls return false without
        // searching or logging again.
        _tried = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        // Takes the first name that opens. A failed TryLoad leaves the handle zero, which the
        // check below relies on.
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out _lib)) break;
        if (_lib == IntPtr.Zero)
        {
            Log.Error("instanced drawing: no GL library found; pixel groups drawn as instanced quads only");
            return false;
        }
        // No lookup function is used on macOS, so names there resolve through the library's
        // exports alone.
        string gp = OperatingSystem.IsWindows() ? "wglGetProcAddress" : OperatingSystem.IsMacOS() ? null : "glXGetProcAddressARB";
        if (gp != null && NativeLibrary.TryGetExport(_lib, gp, out var p)) _getProc = (delegate* unmanaged<byte*, IntPtr>)p;

        // On Windows, wglGetProcAddress needs a current GL context, so Load must run after the
        // window has created one, or newer functions stay null for good.
        DrawArrays = (delegate* unmanaged<uint, int, int, void>)Get("glDrawArrays");
        Enable = (delegate* unmanaged<uint, void>)Get("glEnable");
        GetFloatv = (delegate* unmanaged<uint, float*, void>)Get("glGetFloatv");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get("glBufferSubData");
        Finish = (delegate* unmanaged<void>)Get("glFinish");
        MapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Get("glMapBufferRange");
        UnmapBuffer = (delegate* unmanaged<uint, byte>)Get("glUnmapBuffer");
        // A mapped buffer has to be unmapped before it is drawn from, so mapping without unmapping
        // is treated as absent.
        if (MapBufferRange == null || UnmapBuffer == null) MapBufferRange = null;
        FenceSync = (delegate* unmanaged<uint, uint, nint>)Get("glFenceSync");
        ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Get("glClientWaitSync");
        DeleteSync = (delegate* unmanaged<nint, void>)Get("glDeleteSync");
        // Same rule for fences: one that could not be waited on or deleted would be useless or
        // leak.
        if (FenceSync == null || ClientWaitSync == null || DeleteSync == null) FenceSync = null;
        DrawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Get("glDrawArraysInstanced");
        GetString = (delegate* unmanaged<uint, byte*>)Get("glGetString");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
        PixelStorei = (delegate* unmanaged<uint, int, void>)Get("glPixelStorei");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexSubImage2D");
        // The rest are optional: a missing glBlitFramebuffer, say, leaves its pointer null while
        // Load still returns true, so callers must test such pointers themselves.
        _ok = DrawArrays != null && Enable != null && GetFloatv != null;
        if (!_ok) Log.Error("instanced drawing: GL entry points missing; pixel groups drawn as instanced quads only");
        return _ok;
    }

    private static IntPtr Get(string name)
    {
        // Exports come first because opengl32.dll exports the old core functions, for which
        // wglGetProcAddress returns null; newer ones are found only through the lookup function.
        if (NativeLibrary.TryGetExport(_lib, name, out var p) && p != IntPtr.Zero) return p;
        if (_getProc == null) return IntPtr.Zero;
        // The native side reads up to a zero byte, which GetBytes does not add by itself.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes)
        {
            var q = _getProc(b);
            // wglGetProcAddress reports failure with small sentinel values, not only 0.
            return (long)q is >= -1 and <= 3 ? IntPtr.Zero : q;
        }
    }
}
