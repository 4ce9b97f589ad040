using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Animation;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>
/// The main city's scene layer: a walker patrolling the plaza with a canvas name plate over its
/// head (the player's crest, name and level), shown in a graph of the city view through
/// <see cref="UIPackageUtils.AddSceneUiObject(GuiGraph, string, Vector2, Action?)"/>; drawn at the
/// graph's place among the city's objects, so later views and windows cover it.
/// </summary>
public static class CityWalk
{
    public const string GRAPH = "cityWalk";
    public const string TEMPLATE = "city/walk";
    public const string CONTROLLER = "city/walker";

    /// <summary>Where the walker's feet are, in the view's design pixels.</summary>
    public static readonly Vector2 Place = new(540f, 1262f);

    /// <summary>
    /// Adds the layer's graph to <paramref name="city"/> (once) and loads its content;
    /// <paramref name="ready"/> runs when the walker is in place.
    /// </summary>
    public static GuiGraph Add(UIView city, Action? ready)
    {
        ArgumentNullException.ThrowIfNull(city);
        if (city.GetChild(GRAPH) is GuiGraph existing)
        {
            return existing;
        }
        var graph = new GuiGraph { Name = GRAPH, Touchable = false };
        graph.SetXY(Place.X, Place.Y);
        city.AddChild(graph);
        UIPackageUtils.AddSceneUiObject(graph, TEMPLATE, new Vector2(0.5f, 0.5f), () =>
        {
            Start(graph);
            ready?.Invoke();
        });
        return graph;
    }

    /// <summary>The plate's widgets; null until the content has arrived.</summary>
    public static UIComponents? Widgets(GuiGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return graph.NativeObject is { IsDestroyed: false } holder && holder.Transform.Find(GRAPH) is { } content
            ? content.SceneObject.GetComponent<UIComponents>()
            : null;
    }

    /// <summary>Writes <paramref name="player"/>'s name and level on the plate; nothing before the content arrived.</summary>
    public static void ShowPlayer(GuiGraph graph, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (Widgets(graph) is not { texts: [var name, var level, ..] })
        {
            return;
        }
        name.Text = player.name;
        level.Text = "Lv." + player.level;
    }

    private static void Start(GuiGraph graph)
    {
        var widgets = Widgets(graph) ?? throw new InvalidOperationException($"{TEMPLATE}: the content of graph '{graph.Name}' has no {nameof(UIComponents)}.");
        if (widgets.objs is not [var walker, ..] || widgets.SceneObject.GetComponent<PathGim>() is not { } path)
        {
            throw new InvalidOperationException($"{TEMPLATE}: the content needs a walker (objs[0]) and a {nameof(PathGim)}.");
        }
        // Never given back, as the template: the city keeps its walker for the whole run.
        ResourceManager.Instance.LoadAssetAsync<AnimatorController>(CONTROLLER, controller =>
        {
            if (walker.IsDestroyed)
            {
                return;
            }
            // The walk starts once the walker has its animations, which the path switches between.
            if (controller is not null && walker.GetComponent<Animator>() is { } animator)
            {
                animator.Controller = controller;
            }
            path.SetAni(walker);
        }, 0, 0);
    }
}
