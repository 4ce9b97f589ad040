/*
 * Runs the desktop client from command line to exit code. Main parses the options, settles both
 * directories, runs the host while holding the data directory's lock, and then restarts the
 * program if that was requested. Bad options and a data directory already in use give exit code 2,
 * other exceptions 1, and a finished run the host's own status.
 */
using Orvane.Engine;

namespace Orvane.Desktop;

internal static class Program
{
    // What the --assets directory must hold to be the game's.
    private static readonly string[] AssetMarkers = ["catalog.json", Path.Combine("Resources", "scenes")];

    private static int Main(string[] args)
    {
        // Read from the raw arguments because the last catch needs it even when Parse has thrown
        // and there are no options.
        bool debug = args.Contains("--debug");
        try
        {
            DesktopOptions options = DesktopOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }
            string assets = AssetsDirectory(options.AssetsDirectory);
            string data = DataDirectory(options.DataDirectory);
            var host = new DesktopHost(options, assets, data);
            int status;
            // The lock is disposed before the restart below, so the new process can take the same
            // data directory.
            using (DataDirectoryLock.Acquire(data))
                status = host.Run();
            if (host.FailureLine is { } failure)
                Console.Error.WriteLine($"Orvane: {failure}");
            DesktopRestart.StartAgainIfRequested();
            return status;
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Orvane: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        catch (DataDirectoryInUseException e)
        {
            Console.Error.WriteLine($"Orvane: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            // Outside the run (no engine log yet): the window or the data directory could not be had.
            Console.Error.WriteLine($"Orvane: {e.Message}");
            if (debug)
                Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static string AssetsDirectory(string? given)
    {
        string assets = Path.GetFullPath(given ?? EnginePaths.DefaultAssetsDirectory());
        string source = given is null ? "The game's assets" : "Option --assets:";
        if (File.Exists(assets))
            throw new OptionsException($"{source} {assets} is a file; give the directory that holds the game's assets.");
        if (!Directory.Exists(assets))
            throw new OptionsException($"{source} assets directory {assets} does not exist.");
        // Reports the first marker that is missing; Path.Exists accepts both files and
        // directories.
        if (AssetMarkers.FirstOrDefault(m => !Path.Exists(Path.Combine(assets, m))) is { } missing)
            throw new OptionsException($"{source} {assets} does not hold the game's assets (it has no {missing}).");
        return assets;
    }

    private static string DataDirectory(string? given)
    {
        // Unlike the assets, a data directory that does not exist yet is accepted here; only a
        // file in its place is refused.
        string data = Path.GetFullPath(given ?? EnginePaths.DefaultPersistentDataDirectory());
        if (File.Exists(data))
            throw new OptionsException($"{(given is null ? "The data directory" : "Option --data-dir:")} {data} is a file; give a directory for the game's data.");
        return data;
    }
}
