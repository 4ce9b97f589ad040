namespace Orvane.Engine.Rendering;

/// <summary>The graphics device in use: the software one until a window backend sets its own.</summary>
public static class Graphics
{
    private static IGraphicsDevice s_device = new SoftwareGraphicsDevice();

    public static IGraphicsDevice Device
    {
        get => s_device;
        set => s_device = value ?? throw new ArgumentNullException(nameof(value));
    }
}
