/*
 * A behaviour that holds only two public fields, a number and a text.
 */
namespace Orvane.Engine.Tests.Assets;

public sealed class TemplateProbe : Behaviour
{
    public int hitPoints;
    public string label = "";
}
