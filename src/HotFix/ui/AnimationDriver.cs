using Orvane.Engine;
using Orvane.Skeletal;

namespace HotFix_Orvane;

/// <summary>Advances a figure that no camera draws (its own renderer stays disabled) once per frame.</summary>
internal sealed class AnimationDriver : Behaviour
{
    public AnimatedSkeleton? Figure { get; set; }

    protected override void OnFrame()
    {
        if (Figure is { IsDestroyed: false, Player: { } player })
        {
            player.Update(Time.DeltaTime);
            Figure.Refresh();
        }
    }
}
