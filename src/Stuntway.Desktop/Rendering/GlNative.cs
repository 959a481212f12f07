using System.Runtime.InteropServices;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.1 calls the window library does not pass through: naming the renderer for the
/// log, depth comparison on the shadow map, the anisotropy limit, handing work on early and waiting
/// for the picture (the benchmark's pass timings). Every one is exported by the system's GL library itself; when
/// it cannot be found, callers get false or null and go without.
/// </summary>
internal static unsafe class GlNative
{
    const int Renderer = 0x1F01, Version = 0x1F02;
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    const int MaxAnisotropy = 0x84FF;
    const int DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;

    static readonly delegate* unmanaged<int, byte*> s_getString;
    static readonly delegate* unmanaged<void> s_finish, s_flush;
    static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    static readonly delegate* unmanaged<int, int, int, void> s_texParameteri;
    static readonly delegate* unmanaged<int, float*, void> s_getFloatv;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texImage2D;

    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            s_getString = (delegate* unmanaged<int, byte*>)Export(lib, "glGetString");
            s_finish = (delegate* unmanaged<void>)Export(lib, "glFinish");
            s_flush = (delegate* unmanaged<void>)Export(lib, "glFlush");
            s_bindTexture = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindTexture");
            s_texParameteri = (delegate* unmanaged<int, int, int, void>)Export(lib, "glTexParameteri");
            s_getFloatv = (delegate* unmanaged<int, float*, void>)Export(lib, "glGetFloatv");
            s_texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export(lib, "glTexImage2D");
            return;
        }
    }

    static IntPtr Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out IntPtr f) ? f : IntPtr.Zero;

    /// <summary>"renderer, OpenGL version" of the open window's context, or null.</summary>
    public static string? RendererAndVersion()
    {
        if (s_getString == null) return null;
        string? renderer = Marshal.PtrToStringUTF8((IntPtr)s_getString(Renderer));
        string? version = Marshal.PtrToStringUTF8((IntPtr)s_getString(Version));
        return renderer == null ? null : $"{renderer}, OpenGL {version ?? "?"}";
    }

    /// <summary>Turns a depth texture into one that shadow samplers compare against (and filter the results of).</summary>
    public static bool MakeDepthCompare(uint texture)
    {
        if (s_bindTexture == null || s_texParameteri == null) return false;
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, CompareFunc, Lequal);
        s_bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Gives a depth texture 16-bit storage: half the memory to clear, write and read of the usual
    /// 24 bits in 32, and fine enough for the few hundred metres a shadow cascade spans.
    /// </summary>
    public static bool MakeDepth16(uint texture, int width, int height)
    {
        if (s_bindTexture == null || s_texImage2D == null) return false;
        s_bindTexture(Texture2D, texture);
        s_texImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        s_bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>The most anisotropic filtering textures can take, 0 when there is none.</summary>
    public static float MaxTextureAnisotropy()
    {
        if (s_getFloatv == null) return 0;
        float v = 0;
        s_getFloatv(MaxAnisotropy, &v);
        return float.IsFinite(v) ? v : 0;
    }

    /// <summary>
    /// Hands the commands sent so far to the driver without waiting for them. A software renderer
    /// starts drawing them on its worker threads while the rest of the frame is still being sent.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>Waits until every drawing command so far has finished (for timing only).</summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }
}
