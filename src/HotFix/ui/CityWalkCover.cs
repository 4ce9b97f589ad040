using Orvane.Engine;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>
/// Shows the city's walk only while nothing covers the city view: the Gui stage camera draws scene
/// content after the whole Gui tree, so a walker under a later view (the battle stays above the
/// city) or under a modal window would show through it.
/// </summary>
internal sealed class CityWalkCover : Behaviour
{
    public GuiObject? city;
    public SceneObject? content;

    protected override void OnFrame()
    {
        if (city is null || content is null || content.IsDestroyed)
        {
            return;
        }
        var covered = (city.Parent is { } views && views.GetChildIndex(city) != views.NumChildren - 1)
                      || GuiRoot.Instance?.HasModalWindow == true;
        if (content.ActiveSelf == covered)
        {
            content.SetActive(!covered);
        }
    }
}
