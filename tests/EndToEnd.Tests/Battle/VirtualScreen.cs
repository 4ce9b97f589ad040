using System.Buffers.Binary;
using System.Diagnostics;

namespace Orvane.EndToEnd.Tests.Battle;

/// <summary>
/// An X server of the test's own whose screen is kept in a memory-mapped file, so the test can
/// look at what a window shows at any moment while sending it real pointer events with xdotool.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const string Server = "/usr/bin/Xvfb";
    public const string Xdotool = XdoTool.Path;

    private readonly Process _server;
    private readonly string _frameDirectory = Directory.CreateTempSubdirectory("orvane-screen-").FullName;

    public VirtualScreen(int width = 1280, int height = 1024)
    {
        // A display number that no other server holds; the server refuses a taken one and exits.
        for (int attempt = 0; ; attempt++)
        {
            int number = 200 + ((Environment.ProcessId + attempt * 7) % 500);
            if (File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo(Server) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-fbdir", _frameDirectory, "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            Process server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!server.HasExited && !File.Exists(FrameFile) && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            if (!server.HasExited && File.Exists(FrameFile))
            {
                _server = server;
                Display = $":{number}";
                return;
            }
            server.Dispose();
            if (attempt > 20)
                throw new InvalidOperationException("No X display could be started for the test.");
        }
    }

    /// <summary>The display name, e.g. ":231".</summary>
    public string Display { get; }

    private string FrameFile => Path.Combine(_frameDirectory, "Xvfb_screen0");

    /// <summary>Runs xdotool on this display and returns its output.</summary>
    public string Tool(params string[] args) => XdoTool.Run(Display, args);

    /// <summary>A press and a release of the left button at a point of the window, as a finger's tap.</summary>
    public void Tap(string window, int x, int y)
    {
        Tool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(80);
        Tool("mousedown", "1");
        Thread.Sleep(120);
        Tool("mouseup", "1");
    }

    /// <summary>What the screen shows now, cut to the rectangle given (screen pixels).</summary>
    public Picture Capture(int left, int top, int width, int height)
    {
        byte[] file = File.ReadAllBytes(FrameFile);
        // The file is an X window dump: a header, a colour map, then 32-bit pixels, blue first.
        int headerSize = (int)BinaryPrimitives.ReadUInt32BigEndian(file);
        int screenWidth = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(16));
        int bytesPerLine = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(48));
        int colours = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(76));
        int pixels = headerSize + colours * 12;
        width = Math.Min(width, screenWidth - left);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = pixels + (top + y) * bytesPerLine + left * 4;
            for (int x = 0; x < width; x++)
            {
                int at = row + x * 4, to = (y * width + x) * 4;
                rgba[to] = file[at + 2];
                rgba[to + 1] = file[at + 1];
                rgba[to + 2] = file[at];
                rgba[to + 3] = 255;
            }
        }
        return Picture.FromRgba(width, height, rgba);
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
            Directory.Delete(_frameDirectory, recursive: true);
        }
    }
}
