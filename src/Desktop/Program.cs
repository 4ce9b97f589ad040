using Orvane.Engine;

namespace Orvane.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }
            string assets = Path.GetFullPath(options.AssetsDirectory ?? EnginePaths.DefaultAssetsDirectory());
            if (!Directory.Exists(assets))
                throw new OptionsException($"Assets directory {assets} does not exist.");
            int status = new DesktopHost(options, assets).Run();
            DesktopRestart.StartAgainIfRequested();
            return status;
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Orvane: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Orvane: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
