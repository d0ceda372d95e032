namespace Morphstrike.Rendering;

/// <summary>
/// Turns a depth texture into one that a depth-compare sampler reads: each lookup compares against
/// the four nearest texels and blends the results, and a lookup off the map reads as lit. raylib
/// sets none of these parameters, so they go to the GL directly, on the window's thread.
/// </summary>
internal static unsafe class DepthCompare
{
    private const uint Texture2D = 0x0DE1;
    private const uint MagFilter = 0x2800;
    private const uint MinFilter = 0x2801;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const uint BorderColor = 0x1004;
    private const uint CompareMode = 0x884C;
    private const uint CompareFunc = 0x884D;
    private const int Linear = 0x2601;
    private const int ClampToBorder = 0x812D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>False when the GL library does not export the calls; the texture is then left as it was.</summary>
    public static bool Apply(uint texture)
    {
        if (!GlInfo.TryGetExport("glBindTexture", out var bind)
            || !GlInfo.TryGetExport("glTexParameteri", out var parameter)
            || !GlInfo.TryGetExport("glTexParameterfv", out var parameters))
        {
            return false;
        }

        var bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        var set = (delegate* unmanaged<uint, uint, int, void>)parameter;
        var setv = (delegate* unmanaged<uint, uint, float*, void>)parameters;
        bindTexture(Texture2D, texture);
        set(Texture2D, MinFilter, Linear);
        set(Texture2D, MagFilter, Linear);
        set(Texture2D, WrapS, ClampToBorder);
        set(Texture2D, WrapT, ClampToBorder);
        var farthest = stackalloc float[4] { 1f, 1f, 1f, 1f };
        setv(Texture2D, BorderColor, farthest);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        bindTexture(Texture2D, 0);
        return true;
    }
}
