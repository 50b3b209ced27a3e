using System.Runtime.InteropServices;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points Raylib does not wrap, taken from the system OpenGL library: flushing, the driver's
/// name and extensions, and query objects. Each is null where the platform or driver lacks it; callers check.
/// Call only on the thread that owns the window's context, after it is created.
/// </summary>
internal static unsafe class GlNative
{
    public const int Renderer = 0x1F01;
    public const int Extensions = 0x1F03;
    public const int NumExtensions = 0x821D;
    public const int Samples = 0x80A9;
    public const int SamplesPassed = 0x8914;
    public const int FragmentShaderInvocations = 0x82F4;
    public const int QueryResult = 0x8866;
    public const int QueryResultAvailable = 0x8867;

    private static bool resolved;
    private const int ColourBufferBit = 0x4000;
    private const int DepthBufferBit = 0x0100;
    private const int StencilBufferBit = 0x0400;

    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<int, void> clear;
    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, uint, byte*> getStringi;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, uint*, void> genQueries;
    private static delegate* unmanaged<int, uint*, void> deleteQueries;
    private static delegate* unmanaged<int, uint, void> beginQuery;
    private static delegate* unmanaged<int, void> endQuery;
    private static delegate* unmanaged<uint, int, ulong*, void> getQueryObjectui64v;
    private static delegate* unmanaged<uint, int, uint*, void> getQueryObjectuiv;

    /// <summary>glFlush: hands what has been issued to the driver without waiting for it.</summary>
    public static void Flush()
    {
        Resolve();
        if (flush != null)
            flush();
    }

    /// <summary>
    /// Clears depth and stencil, and with <paramref name="colour"/> the colour to the clear colour set last. The window's
    /// depth buffer holds its stencil in the same word: clearing depth alone makes a software rasteriser keep the
    /// stencil bits of every pixel, reading and writing each word where clearing both only writes (the game uses no
    /// stencil, so nothing is lost).
    /// </summary>
    public static void ClearBuffers(bool colour)
    {
        Resolve();
        if (clear != null)
        {
            clear((colour ? ColourBufferBit : 0) | DepthBufferBit | StencilBufferBit);
            return;
        }
        if (!colour)
            Raylib_cs.Rlgl.ColorMask(false, false, false, false);
        Raylib_cs.Rlgl.ClearScreenBuffers();
        if (!colour)
            Raylib_cs.Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The driver's renderer name (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)"), or "" when unknown.</summary>
    public static string RendererName()
    {
        Resolve();
        return getString == null ? "" : Marshal.PtrToStringUTF8((nint)getString(Renderer)) ?? "";
    }

    /// <summary>Whether the driver lists <paramref name="name"/> among its extensions.</summary>
    public static bool HasExtension(string name)
    {
        Resolve();
        if (getIntegerv == null || getStringi == null)
            return false;
        int count;
        getIntegerv(NumExtensions, &count);
        for (var i = 0; i < count; i++)
        {
            if (Marshal.PtrToStringUTF8((nint)getStringi(Extensions, (uint)i)) == name)
                return true;
        }
        return false;
    }

    /// <summary>glGetIntegerv of one value, or <paramref name="fallback"/> where it cannot be asked.</summary>
    public static int GetInteger(int name, int fallback = 0)
    {
        Resolve();
        if (getIntegerv == null)
            return fallback;
        int value;
        getIntegerv(name, &value);
        return value;
    }

    public static bool HasQueries
    {
        get
        {
            Resolve();
            return genQueries != null && deleteQueries != null && beginQuery != null && endQuery != null && getQueryObjectui64v != null && getQueryObjectuiv != null;
        }
    }

    public static uint GenQuery()
    {
        uint id;
        genQueries(1, &id);
        return id;
    }

    public static void DeleteQuery(uint id) => deleteQueries(1, &id);

    public static void BeginQuery(int target, uint id) => beginQuery(target, id);

    public static void EndQuery(int target) => endQuery(target);

    /// <summary>The result of a finished query without waiting: false while the driver is still working on it.</summary>
    public static bool TryGetResult(uint id, out ulong value)
    {
        uint available;
        getQueryObjectuiv(id, QueryResultAvailable, &available);
        if (available == 0)
        {
            value = 0;
            return false;
        }
        ulong v;
        getQueryObjectui64v(id, QueryResult, &v);
        value = v;
        return true;
    }

    private static void Resolve()
    {
        if (resolved)
            return;
        resolved = true;
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            return;
        delegate* unmanaged<byte*, nint> getProc = NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gp) ? (delegate* unmanaged<byte*, nint>)gp : null;
        nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(gl, name, out var f))
                return f;
            if (getProc == null)
                return 0;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
                return getProc(p);
        }
        flush = (delegate* unmanaged<void>)Find("glFlush");
        clear = (delegate* unmanaged<int, void>)Find("glClear");
        getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        getStringi = (delegate* unmanaged<int, uint, byte*>)Find("glGetStringi");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        genQueries = (delegate* unmanaged<int, uint*, void>)Find("glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Find("glDeleteQueries");
        beginQuery = (delegate* unmanaged<int, uint, void>)Find("glBeginQuery");
        endQuery = (delegate* unmanaged<int, void>)Find("glEndQuery");
        getQueryObjectui64v = (delegate* unmanaged<uint, int, ulong*, void>)Find("glGetQueryObjectui64v");
        getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)Find("glGetQueryObjectuiv");
    }
}
