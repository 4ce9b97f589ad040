using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Gui.Packages;
using Orvane.HotFix.Tests.Util;

namespace Orvane.HotFix.Tests.Resources;

public sealed class UIPackageHelperTests
{
    [Theory]
    [InlineData("ui://gj3t8ij6exy9a", "gj3t8ij6")]
    [InlineData("ui://ixv2wvme", "ixv2wvme")]
    [InlineData("ui://abc", null)]
    [InlineData("ui:/gj3t8ij6exy9a", null)]
    [InlineData("abcdefghijklm", null)]
    [InlineData("", null)]
    public void GetPackageId_reads_the_eight_characters_after_the_scheme(string url, string? id)
    {
        Assert.Equal(id, UIPackageHelper.GetPackageId(url));
    }

    [Fact]
    public void AddPackage_adds_from_the_packaged_resources_once_and_then_only_logs()
    {
        var root = Directory.CreateTempSubdirectory("orvane-hotfix-packages-").FullName;
        var fui = Path.Combine(root, "assets", "Resources", "fui");
        Directory.CreateDirectory(fui);
        File.WriteAllText(Path.Combine(fui, "Help.json"), """
            { "id": "hlp00001", "name": "Help", "items": [ { "id": "c0", "type": "component", "name": "Main", "size": [100, 100] } ] }
            """);
        var engine = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(root, "assets"),
            PersistentDataDirectory = Path.Combine(root, "data"),
            WriteLogFile = false,
        });
        try
        {
            using var log = new CapturedLog();

            var first = UIPackageHelper.AddPackage("fui/Help");
            var package = GuiPackage.GetByName("fui/Help");
            var second = UIPackageHelper.AddPackage("fui/Help");

            Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
            Assert.NotNull(package);
            Assert.Single(GuiPackage.Packages, p => p.Id == "hlp00001");
            Assert.Same(package, GuiPackage.GetByName("fui/Help"));
            Assert.NotNull(package!.CreateObject("Main"));
            // The second call shows only as this log entry, which must appear exactly once.
            Assert.Single(log.Entries, e => e.Text.Contains("Package res existed:    fui/Help", StringComparison.Ordinal));
            UIPackageHelper.InitUIConfig();
        }
        finally
        {
            // The package list is static and would carry over into other tests, so it is emptied
            // before the engine stops.
            GuiPackage.RemoveAllPackages();
            engine.Shutdown();
            Directory.Delete(root, recursive: true);
        }
    }
}
