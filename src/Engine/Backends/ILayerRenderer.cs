namespace Orvane.Engine.Backends;

/// <summary>A renderer that draws layers off screen and cuts them by the alpha of a picture (masks of any shape).</summary>
public interface ILayerRenderer
{
    /// <summary>Blends what follows as <paramref name="blend"/> says, until another call; render targets and frames start <see cref="LayerBlend.Normal"/>.</summary>
    void SetBlend(LayerBlend blend);
}
