/*
 * Checks that starting the game connects the Gui package destroy hooks to the asset system. The
 * hooks are static, so the test clears them before the start and again in the finally block, or
 * they would carry over into other tests.
 */
using Orvane.Game.Tests.Host;
using Orvane.Gui.Packages;

namespace Orvane.Game.Tests.UiPackages;

public sealed class HostStartTests
{
    [Fact]
    public void The_host_start_step_hooks_the_package_release_into_the_asset_system()
    {
        GuiPackage.CustomDestroyTexture = null;
        GuiPackage.CustomDestroySound = null;
        using var engine = new HostEngine(prepareResources: resources =>
        {
            File.WriteAllText(Path.Combine(resources, "ch"), "dev");
            File.WriteAllText(Path.Combine(resources, "data", "channel.csv"), "name,source,mode\ndev,1,0\n");
        });
        try
        {
            engine.LoadFirstScene();
            Assert.Null(GuiPackage.CustomDestroyTexture);
            // Loading the scene sets no hook yet; the start step runs in the first frame after it.
            engine.Frame();

            Assert.Contains(engine.Log.Entries, e => e.Text.EndsWith("]: Game Start End...", StringComparison.Ordinal));
            // Single also shows that the handler was added only once, since a second one would
            // release each texture twice.
            Assert.Equal("TextureDestroyHook", Assert.Single(GuiPackage.CustomDestroyTexture!.GetInvocationList()).Method.Name);
            Assert.Equal("AudioClipDestroyHook", Assert.Single(GuiPackage.CustomDestroySound!.GetInvocationList()).Method.Name);
        }
        finally
        {
            GuiPackage.CustomDestroyTexture = null;
            GuiPackage.CustomDestroySound = null;
        }
    }
}
