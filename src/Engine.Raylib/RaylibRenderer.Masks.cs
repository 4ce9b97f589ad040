/*
 * Switches how draws combine with the pixels already in the target. SetBlend flushes the batch,
 * then loads new factors, while ResetBlend returns to Normal when a frame starts and when a render
 * target begins or ends. _blend mirrors the current mode, so repeated requests cost no flush.
 */
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : ILayerRenderer
{
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private LayerBlend _blend;

    public void SetBlend(LayerBlend blend)
    {
        RequireDrawing();
        if (blend == _blend)
            return;
        // What was drawn so far goes out with the blending it was drawn for.
        FlushBatch();
        _blend = blend;
        // Opaque draws need blending in these modes too: under CutByAlpha a source alpha of 1 must
        // keep the target's pixel, not replace it.
        Batch.KeepBlending = blend != LayerBlend.Normal;
        switch (blend)
        {
            case LayerBlend.IntoLayer:
                // Alpha uses a source factor of one, so 0.5 drawn onto an empty layer stores 0.5;
                // the colour's factor would store 0.25.
                Custom(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha);
                break;
            case LayerBlend.Premultiplied:
                Custom(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha);
                break;
            case LayerBlend.CutByAlpha:
                // The source colour is dropped and the target scaled by source alpha: 0.8 under
                // 0.5 becomes 0.4.
                Custom(GlZero, GlSrcAlpha, GlZero, GlSrcAlpha);
                break;
            default:
                Raylib_cs.Raylib.EndBlendMode();
                break;
        }
    }

    private static void Custom(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha)
    {
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // A frame or a render target starts with the usual blending.
    private void ResetBlend()
    {
        if (_blend != LayerBlend.Normal)
        {
            FlushBatch();
            Raylib_cs.Raylib.EndBlendMode();
            _blend = LayerBlend.Normal;
            Batch.KeepBlending = false;
        }
    }
}
