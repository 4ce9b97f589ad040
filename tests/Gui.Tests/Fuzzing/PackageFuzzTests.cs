/*
 * Feeds 2000 mutated copies of the test package through loading and object building. Each copy
 * overwrites the same file in the stage's temporary folder, is loaded, built and removed again,
 * while the tally judges what was thrown.
 */
using Orvane.Gui.Packages;
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.Gui.Tests.Fuzzing;

/// <summary>Damaged package files: loading them and building every component may raise only <see cref="GuiPackageException"/>.</summary>
public sealed class PackageFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Package_files()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var folder = Path.Combine(stage.AssetsDirectory, "Resources", "fui");
        var seed = File.ReadAllText(Path.Combine(folder, "Test.json"));
        var fuzzer = new Fuzzer(1510);
        var tally = new FuzzTally("GuiPackage.AddPackage + CreateObject", typeof(GuiPackageException));
        void LoadAndBuild(string input)
        {
            File.WriteAllText(Path.Combine(folder, "Fuzz.json"), input);
            var package = GuiPackage.AddPackage("fui/Fuzz");
            try
            {
                // Building matters as well as loading, since damage may pass the parser and
                // surface when the object is made.
                foreach (var item in package.Items.Where(it => it.Type is GuiItemType.Component or GuiItemType.Image))
                {
                    package.CreateObject(item).Dispose();
                }
            }
            finally
            {
                // A path that is still loaded returns the existing package, so without this
                // removal later inputs would never be parsed.
                GuiPackage.RemovePackage(package.Name);
            }
        }

        // The undamaged text runs outside the tally, so an exception of whatever type fails the
        // test here.
        LoadAndBuild(seed);
        for (var i = 0; i < 2000; i++)
        {
            var input = fuzzer.MutateJson(seed);
            tally.Run(input, () => LoadAndBuild(input));
        }
        output.WriteLine(tally.ToString());
    }
}
