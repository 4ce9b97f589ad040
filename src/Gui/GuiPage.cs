namespace Orvane.Gui;

/// <summary>One page of a controller: an id unique in the controller and a name (may be empty).</summary>
public sealed record GuiPage(string Id, string Name);
