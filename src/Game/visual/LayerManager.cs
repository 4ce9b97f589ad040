using Orvane.Engine;
using Orvane.Engine.UI;

/// <summary>
/// Sorts the canvas of its object among the interface: <see cref="SetLayer"/> places it on a named
/// sorting layer at a base order plus <see cref="layer"/>, or, with <see cref="customLayer"/>, on
/// <see cref="sortingLayer"/> at <see cref="layer"/>.
/// </summary>
public class LayerManager : Behaviour
{
    public Canvas? canvas;
    public int layer;
    public bool rayCaster = true;
    public bool customLayer;
    public string sortingLayer = "";

    /// <summary>Turns on sorting override for the canvas and sets its layer and order.</summary>
    /// <exception cref="InvalidOperationException">The object has no canvas.</exception>
    public void SetLayer(string UINode, int baselayer)
    {
        var target = canvas ?? SceneObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"{this}: '{SceneObject.Name}' has no Canvas to sort.");
        target.OverrideSorting = true;
        if (customLayer)
        {
            target.SortingLayerName = sortingLayer;
            target.SortingOrder = layer;
        }
        else
        {
            target.SortingLayerName = UINode;
            target.SortingOrder = baselayer + layer;
        }
    }

    protected override void OnEnabled() => canvas = SceneObject.GetComponent<Canvas>();
}
