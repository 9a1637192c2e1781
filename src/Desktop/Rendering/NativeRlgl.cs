using System.Runtime.InteropServices;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>The rlgl calls the bindings give with a wrong signature, declared as raylib exports them.</summary>
internal static partial class NativeRlgl
{
    // Raylib-cs declares it without its arguments. The sizes are the far corners: raylib passes them on as such.
    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);
}
