/*
 * Loads Gui packages that each hold one faulty widget and checks that GuiPackage.AddPackage
 * refuses them with a message that leads to the fault. The one theory splices a case's JSON
 * members into the component item 'c1', writes the package into the resources folder of a fresh
 * GuiTestStage and loads it by path. It then looks for the expected text in the
 * GuiPackageException and asks GuiPackage whether anything stayed registered under that path.
 */
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests.Widgets;

/// <summary>
/// Several cases sit right at the edge of what is allowed: a slider whose max equals its min (10
/// and 10) is already refused, and with one combo box item the only valid 'selected' values are -1
/// and 0, so the message gives the range as -1..0.
/// </summary>
public sealed class WidgetPackageTests
{
    /// <summary>
    /// A valid button component that the cases refer to as 'r0'. It must load without error, or its
    /// own fault could be reported instead of the one under test. The font case uses it the other
    /// way round, as an item that exists but has the wrong type.
    /// </summary>
    private const string Row = """{ "id": "r0", "type": "component", "name": "Row", "extends": "button", "size": [100, 40] }""";
    /// <summary>
    /// Common start of the expected messages, a constant because attribute arguments must be
    /// constant expressions. Cases about a child append its index and name, so a list named 'l' in
    /// first place gives ", child 0 'l'" before the reason.
    /// </summary>
    private const string Where = "Gui package 'fui/Bad', item 'c1' (Main)";

    // Each case: members of the component item "Main" and the message that must name the fault.
    [Theory]
    [InlineData(""" "scroll": "diagonal" """, Where + ": 'scroll' must be one of vertical, horizontal, both, got 'diagonal'")]
    [InlineData(""" "scroll": "vertical", "pageSize": [-1, 0] """, Where + ": 'pageSize' must not be negative")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "size": [100, 100], "numItems": 3 } ] """, Where + ", child 0 'l': a list with items needs 'defaultItem'")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "zz" } ] """, Where + ", child 0 'l': 'defaultItem' names 'zz', which no loaded package has")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "a0" } ] """, Where + ", child 0 'l': 'defaultItem' names 'a0', which is a Atlas item, not a component")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "r0", "numItems": 1000000 } ] """, Where + ", child 0 'l': 'numItems' must be 0..100000, got 1000000")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "r0", "lineGap": -4 } ] """, Where + ", child 0 'l': 'lineGap' must be at least 0, got -4")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "r0", "layout": "spiral" } ] """, Where + ", child 0 'l': 'layout' must be one of column, row, flowhorizontal, flowvertical, got 'spiral'")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "r0", "items": [ 5 ] } ] """, Where + ", child 0 'l', item 0: must be a text or an object with 'text'")]
    [InlineData(""" "children": [ { "type": "list", "name": "l", "defaultItem": "c1", "numItems": 1 } ] """, Where + ": the component contains itself")]
    [InlineData(""" "extends": "slider", "children": [ { "type": "graph", "name": "bar" } ] """, Where + ": a slider needs a child named 'grip'")]
    [InlineData(""" "extends": "slider", "min": 10, "max": 10, "children": [ { "type": "graph", "name": "grip" } ] """, Where + ": a slider's 'max' (10) must be above its 'min' (10)")]
    [InlineData(""" "extends": "comboBox", "items": ["a"] """, Where + ": a combo box needs 'listItem', the component of its popup rows")]
    [InlineData(""" "extends": "comboBox", "listItem": "r0", "items": ["a", "b"], "values": ["x"] """, Where + ": 'values' has 1 entries for 2 items")]
    [InlineData(""" "extends": "comboBox", "listItem": "r0", "items": ["a", 2] """, Where + ": 'items' entry 1 must be a text")]
    [InlineData(""" "extends": "comboBox", "listItem": "r0", "items": ["a"], "selected": 3 """, Where + ": 'selected' 3 is not an item (-1..0)")]
    [InlineData(""" "extends": "comboBox", "listItem": "r0", "items": ["a"], "visibleItemCount": 0 """, Where + ": 'visibleItemCount' must be at least 1")]
    [InlineData(""" "extends": "dial" """, Where + ": 'extends' must be label, button, progressBar, slider or comboBox, got 'dial'")]
    [InlineData(""" "children": [ { "type": "input", "name": "i" } ] """, Where + ", child 0 'i': an input needs a 'size'")]
    [InlineData(""" "children": [ { "type": "input", "name": "i", "size": [10, 10], "maxLength": -1 } ] """, Where + ", child 0 'i': 'maxLength' must be a whole number of at least 0, got -1")]
    [InlineData(""" "children": [ { "type": "input", "name": "i", "size": [10, 10], "password": "yes" } ] """, Where + ", child 0 'i': 'password' must be true or false")]
    [InlineData(""" "children": [ { "type": "input", "name": "i", "size": [10, 10], "font": "r0" } ] """, Where + ", child 0 'i': 'font' names 'r0', which is not a font item")]
    [InlineData(""" "children": [ { "type": "graph", "name": "g", "draggable": 1 } ] """, Where + ", child 0 'g': 'draggable' must be true or false")]
    [InlineData(""" "children": [ { "type": "graph", "name": "g", "dragBounds": [0, 0, 10] } ] """, Where + ", child 0 'g': 'dragBounds' must be four numbers [x, y, width, height]")]
    public void RefusesBadWidgetMembersNamingPackageItemAndChild(string members, string expected)
    {
        // The stage's own package is left out; what is needed here is its assets directory, which
        // must exist before the file below is written.
        using var stage = new GuiTestStage(loadPackage: false);
        // The two dollar signs make double braces the placeholders, so the single braces of the
        // JSON stay literal. The members follow a comma at the end of 'c1', so a case must supply
        // at least one member and no trailing comma.
        var json = $$"""
            { "id": "bad00001", "name": "Bad", "items": [
              { "id": "a0", "type": "atlas", "file": "Test_atlas0.png" },
              {{Row}},
              { "id": "c1", "type": "component", "name": "Main", "size": [200, 200], {{members}} } ] }
            """;
        File.WriteAllText(Path.Combine(stage.AssetsDirectory, "Resources", "fui", "Bad.json"), json);
        // The path has neither 'Resources' nor the extension, yet it must lead to the file just
        // written. Assert.Throws accepts this exact exception type only, so a JSON or lookup
        // exception that escapes unwrapped fails the case.
        var error = Assert.Throws<GuiPackageException>(() => GuiPackage.AddPackage("fui/Bad"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // A refused package must leave no entry behind, or a later lookup by path would hand out a
        // half-built package.
        Assert.Null(GuiPackage.GetByPath("fui/Bad"));
    }
}
