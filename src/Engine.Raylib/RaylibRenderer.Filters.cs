/*
 * Sends the draws between BeginFilter and EndFilter through a colour matrix and blur shader by
 * overriding the batch's own shader. The shader is built on first use; if that fails, it is logged
 * once and the draws stay unfiltered. DrawEllipse reads _filtering and refuses while an override
 * is set.
 */
using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Raylib;

public sealed partial class RaylibRenderer : IFilterRenderer
{
    private FilterShader? _filter;
    private bool _filterFailed;
    private bool _filtering;

    public void BeginFilter(ReadOnlySpan<float> colorMatrix, float blurRadius, Vector2 texelSize)
    {
        RequireDrawing();
        if (colorMatrix.Length != 20)
            throw new ArgumentException($"A colour matrix has 20 values, got {colorMatrix.Length}.", nameof(colorMatrix));
        if (_filter == null && !_filterFailed)
        {
            try
            {
                _filter = new FilterShader();
            }
            catch (InvalidOperationException e)
            {
                _filterFailed = true;
                _log($"Renderer: {e.Message} Filters are not drawn.");
            }
        }
        // Leaving before _filtering is set lets the matching EndFilter do nothing to the batch, so
        // callers can pair the calls without a check.
        if (_filter == null)
            return;
        // Whatever was drawn before (filtered with other values or not at all) goes out first.
        FlushBatch();
        _filter.SetValues(colorMatrix, blurRadius, texelSize);
        Batch.ShaderOverride = _filter.Shader;
        _filtering = true;
    }

    public void EndFilter()
    {
        if (_filtering)
            Batch.ShaderOverride = null;
        _filtering = false;
    }
}
