/*
 * Checks that real mouse and key events end up in the backend's input snapshots. Each test opens a
 * window, runs one frame, finds the window by its title with xdotool and then sends events to it.
 * Delivery takes an unknown time, so after each step WaitFor runs frames and polls until a
 * snapshot meets the test's condition.
 */
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Raylib;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>Pointer and key events sent to the window through the X server reach the input snapshot.</summary>
public sealed class WindowInputTests
{
    private const string Title = "orvane-input-test";

    [InputFact]
    public void MouseActsAsTouchAndKeysAreHeld()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Title = Title,
            Width = 320,
            Height = 240,
            FontPath = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf"),
            Log = _ => { },
        });
        IRenderer renderer = backend.Renderer;
        // PollEvents has to run in every round, since it takes in the window's events. The empty
        // frame keeps the window drawing as an application would.
        void Frame()
        {
            backend.Window.PollEvents();
            renderer.BeginFrame(Color.Black);
            renderer.EndFrame();
        }
        Frame();
        // The search waits until a matching window exists and prints one id per line; the first is
        // used.
        string window = Xdotool("search", "--sync", "--name", Title).Split('\n')[0].Trim();

        Xdotool("mousemove", "--window", window, "100", "50", "mousedown", "1");
        InputSnapshot down = WaitFor(backend, Frame, s => s.IsPointerHeld(0), "pointer down");
        Assert.Equal(1, down.TouchCount);
        Assert.InRange(down.PointerPosition.X, 99, 101);
        Assert.InRange(down.PointerPosition.Y, 49, 51);

        Xdotool("mousemove", "--window", window, "200", "120");
        // Only the new position can exceed 150, as the press was at x 100, so an older snapshot
        // cannot end the wait.
        InputSnapshot drag = WaitFor(backend, Frame, s => s.PointerPosition.X > 150, "drag");
        Assert.True(drag.IsPointerHeld(0));

        Xdotool("mouseup", "1");
        InputSnapshot up = WaitFor(backend, Frame, s => !s.IsPointerHeld(0), "pointer up");
        Assert.Equal(0, up.TouchCount);

        Xdotool("keydown", "--window", window, "Left");
        WaitFor(backend, Frame, s => s.IsKeyHeld(Key.Left), "Left held");
        Xdotool("keyup", "--window", window, "Left");
        WaitFor(backend, Frame, s => !s.IsKeyHeld(Key.Left), "Left released");
    }

    [InputFact]
    public void AClickFasterThanAFrameArrivesAsAPressAndARelease()
    {
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Title = Title + "-click",
            Width = 320,
            Height = 240,
            FontPath = Path.Combine(Path.GetDirectoryName(DesktopApp.AppPath)!, "assets", "fonts", "NotoSansCJKsc-Subset.ttf"),
            Log = _ => { },
        });
        void Frame()
        {
            backend.Window.PollEvents();
            backend.Renderer.BeginFrame(Color.Black);
            backend.Renderer.EndFrame();
        }
        Frame();
        string window = Xdotool("search", "--sync", "--name", Title + "-click").Split('\n')[0].Trim();
        Xdotool("mousemove", "--window", window, "60", "40");
        // The click goes to whatever lies under the pointer, so the move must have arrived first.
        WaitFor(backend, Frame, s => s.PointerPosition.X > 55, "pointer over the window");

        // Sent through the X server's test device, the press and the release come back to back:
        // the window library sees neither held.
        Xdotool("click", "1");
        // The list outlives the single snapshot because the press and the release may come in
        // different frames.
        var seen = new List<string>();
        WaitFor(backend, Frame, s =>
        {
            seen.AddRange(s.PointerEvents.Where(e => e.Button == 0).Select(e => e.Pressed ? "press" : "release"));
            return seen.Contains("release");
        }, "the click's release");
        // Comparing the whole list checks the order and also that neither event is reported twice.
        Assert.Equal(["press", "release"], seen);
        Assert.True(backend.HasRawPointerButtons);
    }

    private static InputSnapshot WaitFor(RaylibBackend backend, Action frame, Func<InputSnapshot, bool> done, string what)
    {
        // A generous bound: on a loaded machine the X server can take a while to deliver.
        for (int i = 0; i < 500; i++)
        {
            frame();
            // Each snapshot is passed to the condition exactly once, which the click test relies
            // on when it collects events.
            InputSnapshot s = backend.Input.Poll()!;
            if (done(s))
                return s;
            Thread.Sleep(20);
        }
        // Reached after 500 rounds with a 20 ms pause each, so after at least 10 seconds.
        throw new Xunit.Sdk.XunitException($"{what} did not arrive within 500 frames");
    }

    private static string Xdotool(params string[] args) => XdoTool.Run(null, args);
}
