/*
 * Reads the command line, starts UpdateServerHost on the release root and keeps it running until
 * shutdown is requested. All options are parsed and checked before the server starts, and --help
 * ends the run with 0 at the point where it is reached. Argument and I/O errors, from parsing or
 * from the running server, end as one message and exit code 2.
 */
using System.Globalization;

namespace Orvane.Tools.UpdateServer;

/// <summary>The command line of the update server.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: dotnet run --project tools/UpdateServer -- --root DIR [--port N] [--host ADDRESS]

          --root DIR       release root written by tools/Publish (version.json, releases/, files/)
          --port N         port to listen on (default 8080; 0 picks a free one)
          --host ADDRESS   address to bind (default 127.0.0.1)
          --rate KB        send every response at most KB kilobytes per second (to watch an update locally)
        """;

    private static async Task<int> Main(string[] args)
    {
        string? root = null;
        var host = "127.0.0.1";
        var port = 8080;
        // In bytes per second. --rate refuses 0, so 0 reaches StartAsync only when no rate was
        // given.
        long rate = 0;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Advances i past the value, so the loop continues with the next option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
                switch (args[i])
                {
                    case "--root": root = Value(); break;
                    case "--host": host = Value(); break;
                    case "--port":
                        var text = Value();
                        port = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 65535
                            ? n
                            : throw new ArgumentException($"Option --port needs a whole number from 0 to 65535, got '{text}'.");
                        break;
                    case "--rate":
                        var kb = Value();
                        // Converts kilobytes to bytes: "64" becomes 65536.
                        rate = long.TryParse(kb, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0
                            ? r * 1024
                            : throw new ArgumentException($"Option --rate needs a whole number of kilobytes from 1, got '{kb}'.");
                        break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            if (root is null)
            {
                throw new ArgumentException("Option --root is required.");
            }
            // Only a literal IP address is accepted; a host name such as "localhost" is refused
            // here.
            if (!System.Net.IPAddress.TryParse(host, out _))
            {
                throw new ArgumentException($"Option --host needs an IP address, got '{host}'.");
            }
            // The server is disposed on leaving the try block, whether by a normal stop or an
            // exception. The line printed next takes the address from the server, because with
            // port 0 the number is known only once it has started.
            await using var server = await UpdateServerHost.StartAsync(root, port, host, bytesPerSecond: rate);
            Console.WriteLine($"Serving {Path.GetFullPath(root)} at {server.Address} (version record {server.VersionRecordUrl}); Ctrl+C stops");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            Console.Error.WriteLine($"UpdateServer: {e.Message}");
            return 2;
        }
    }
}
