using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : IMaskRenderer
{
    private const int GlZero = 0, GlSrcAlpha = 0x0302, GlFuncAdd = 0x8006;

    public void CutByAlpha(ITexture mask, RectF destination)
    {
        ArgumentNullException.ThrowIfNull(mask);
        RequireDrawing();
        FlushBatch();
        // destination = destination * source alpha, for colour and alpha alike.
        Rlgl.SetBlendFactorsSeparate(GlZero, GlSrcAlpha, GlZero, GlSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            DrawTexture(mask, new RectF(0, 0, mask.Width, mask.Height), destination, Engine.Color.White);
            FlushBatch();
        }
        finally
        {
            Raylib_cs.Raylib.EndBlendMode();
        }
    }
}
