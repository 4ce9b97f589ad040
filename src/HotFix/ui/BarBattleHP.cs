/*
 * Wraps a battle HP bar object and looks up its two controllers by name in OnConstruct.
 */
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>A battle HP bar: binds its type and background switches.</summary>
public class BarBattleHP : UIComponent
{
    public const string URL = "ui://gackl1xbexy9a";

    public GuiController? ctrlType;
    public GuiController? bg;

    public static BarBattleHP Create(GuiObject obj)
    {
        var component = new BarBattleHP();
        component.InitWrapObject(obj);
        return component;
    }

    /// <summary>
    /// Each conversion builds a new wrapper, so keep the result instead of converting the same
    /// object twice.
    /// </summary>
    public static implicit operator BarBattleHP(GuiObject obj) => Create(obj);

    protected override void OnConstruct()
    {
        ctrlType = GetController("ctrlType");
        bg = GetController("bg");
    }
}
