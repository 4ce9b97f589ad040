namespace Orvane.Gui.Packages;

/// <summary>A package that cannot be read or used; the message names the package and item.</summary>
public sealed class GuiPackageException : Exception
{
    public GuiPackageException(string message) : base(message)
    {
    }

    public GuiPackageException(string message, Exception inner) : base(message, inner)
    {
    }
}
