using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// The few OpenGL calls rlgl has no wrapper for: a depth-only clear, depth-compare sampling for
/// the shadow map and the fragment-count query of the bench. Each degrades to "unavailable"
/// instead of failing where the GL library or the entry point is missing.
/// </summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToBorder = 0x812D, TextureBorderColor = 0x1004;
    private const uint FragmentShaderInvocations = 0x82F4, QueryResult = 0x8866;

    private static bool _broken;
    private static bool _resolved;
    private static delegate* unmanaged<int, uint*, void> _genQueries;
    private static delegate* unmanaged<uint, uint, void> _beginQuery;
    private static delegate* unmanaged<uint, void> _endQuery;
    private static delegate* unmanaged<uint, uint, ulong*, void> _getQueryObjectui64v;

    [DllImport("libGL.so.1", EntryPoint = "glClear")] private static extern void GlClear(uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] private static extern void GlBindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] private static extern void GlTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameterfv")] private static extern void GlTexParameterfv(uint target, uint name, float* value);
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")] private static extern nint GlxGetProcAddress(byte* name);

    /// <summary>Clears the depth buffer only (overlay cameras).</summary>
    public static void ClearDepth()
    {
        if (_broken) return;
        Rlgl.DrawRenderBatchActive();
        try { GlClear(DepthBufferBit); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }

    /// <summary>
    /// Makes a depth texture answer lookups through sampler2DShadow with hardware comparison, and
    /// read as far away (lit) outside its edges; false where that cannot be set.
    /// </summary>
    public static bool EnableDepthCompare(uint texture)
    {
        if (_broken) return false;
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
            GlTexParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
            GlTexParameteri(Texture2D, TextureWrapS, (int)ClampToBorder);
            GlTexParameteri(Texture2D, TextureWrapT, (int)ClampToBorder);
            float* far = stackalloc float[] { 1f, 1f, 1f, 1f };
            GlTexParameterfv(Texture2D, TextureBorderColor, far);
            GlBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _broken = true; return false; }
    }

    private static bool ResolveQueries()
    {
        if (_resolved) return _getQueryObjectui64v != null;
        _resolved = true;
        if (_broken || !OperatingSystem.IsLinux()) return false;
        try
        {
            _genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
            _beginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
            _endQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
            _getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Proc("glGetQueryObjectui64v");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _getQueryObjectui64v = null; }
        return _genQueries != null && _beginQuery != null && _endQuery != null && _getQueryObjectui64v != null;
    }

    private static nint Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GlxGetProcAddress(p);
    }

    /// <summary>A query of fragment shader invocations, or 0 where the driver offers none.</summary>
    public static uint NewFragmentQuery()
    {
        if (!ResolveQueries()) return 0;
        uint id;
        _genQueries(1, &id);
        return id;
    }

    public static void BeginFragmentQuery(uint query)
    {
        if (query == 0) return;
        Rlgl.DrawRenderBatchActive();
        _beginQuery(FragmentShaderInvocations, query);
    }

    public static void EndFragmentQuery(uint query)
    {
        if (query == 0) return;
        Rlgl.DrawRenderBatchActive();
        _endQuery(FragmentShaderInvocations);
    }

    /// <summary>Waits for the query's result (bench runs only: it stalls the pipeline).</summary>
    public static ulong FragmentQueryResult(uint query)
    {
        if (query == 0) return 0;
        ulong v;
        _getQueryObjectui64v(query, QueryResult, &v);
        return v;
    }
}
