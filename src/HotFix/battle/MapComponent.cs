using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>The tile grid of a battle's map, centred on the stage; centring it sets the map's offsets.</summary>
public class MapComponent : UIComponent
{
    public BattleEngine engine;

    public MapComponent(BattleEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
    }

    /// <summary>A map display of <paramref name="engine"/>'s map on a new empty component, drawn at once.</summary>
    public static MapComponent Create(BattleEngine engine)
    {
        var map = new MapComponent(engine);
        map.InitWrapObject(new GuiComponent());
        map.InitMap();
        return map;
    }

    /// <summary>Centres the 1000 × 1500 map on the stage root and draws its 20 × 30 tiles.</summary>
    /// <exception cref="InvalidOperationException">No stage root is attached, or the engine has no map (Init has not run).</exception>
    public void InitMap()
    {
        var stage = ViewManager.viewRoot;
        var map = engine.map ?? throw new InvalidOperationException("MapComponent.InitMap needs the engine's map: call BattleEngine.Init first.");
        var w = stage.Width;
        var h = stage.Height;
        map.SetMapOffset((w - (BattleMap.mapWidth * BattleMap.tileWidth)) * 0.5f, (h - (BattleMap.mapHeight * BattleMap.tileHeight)) * 0.5f);
        var layer = component!;
        for (var i = 0; i < BattleMap.mapWidth; i++)
        {
            for (var j = 0; j < BattleMap.mapHeight; j++)
            {
                BattleUtil.CreateRect(layer, map.offsetX + (BattleMap.tileWidth * i), map.offsetY + (BattleMap.tileHeight * j), BattleMap.tileWidth, BattleMap.tileHeight);
            }
        }
    }
}
