/*
 * Checks the generated native.d.ts in two ways: by looking for expected declarations in its text,
 * and by running the TypeScript compiler over scripts that use it. Check writes a tsconfig into a
 * temporary directory, listing the packaged scripts, the declarations and any snippet a test has
 * put there, and passes it to Run, which returns the exit code and the combined output. Clean
 * scripts must give exit code 0; wrong snippets must fail with a message naming the culprit.
 */
using System.Diagnostics;
using Orvane.Game.Tests.Host;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The generated declarations against the TypeScript compiler: the packaged scripts check clean, a wrong call does not.</summary>
public sealed class TypingsTests : IDisposable
{
    private static readonly string Repo = Path.GetDirectoryName(HostEngine.RepoAssets)!;
    private static readonly string Scripts = Path.Combine(HostEngine.RepoAssets, "Resources", "js");
    /// <summary>
    /// Holds the snippets and the tsconfig, so nothing is written among the script sources; deleted
    /// with its contents after each test.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("orvane-typings-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void The_build_writes_the_typings_beside_the_game_and_into_the_script_sources()
    {
        // Reads the output of a Release build, which must therefore exist before this test runs.
        var built = File.ReadAllText(Path.Combine(Repo, "src", "Game", "bin", "Release", "net10.0", "native.d.ts"));
        Assert.Equal(built, File.ReadAllText(Path.Combine(Scripts, "types", "native.d.ts")));
        Assert.Contains("interface SceneObject extends native.System.Object {", built);
        Assert.Contains("Find(name: string): native.Orvane.Engine.SceneObject;", built);
        Assert.Contains("Get(url: string, timeout?: number): Promise<native.Pellam.ResponseResult>;", built);
        Assert.Contains("add_StateChanged(handler: ((obj: number) => void)): void;", built);
        Assert.Contains("interface Label extends native.Orvane.Engine.UI.Widget {", built);
        // Label is declared as a type without a value, so scripts can hold one but cannot reach
        // anything through the name itself; the toString case below relies on that.
        Assert.DoesNotContain("const Label:", built);
    }

    [Fact]
    public void The_packaged_scripts_check_clean_against_the_typings()
    {
        var (code, output) = Check();

        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Casting through any gives the untyped global the declared type, so the checker judges each
    /// later use of bag. It stays on one line so that it can prefix a one-line snippet.
    /// </summary>
    private const string Bag = "/** @type {native.HotFix_Orvane.UIComponents} */ const bag = /** @type {any} */ (globalThis).bag; ";

    [Fact]
    public void A_script_driving_the_widgets_of_a_components_bag_checks_clean()
    {
        File.WriteAllText(Path.Combine(_work, "widgets.js"), "// @ts-check\n" + Bag + """
            bag.texts[0].Text = "x";
            bag.sliders[0].Value = bag.sliders[0].Max;
            bag.buttons[0].add_Clicked(() => { bag.toggles[0].IsOn = !bag.toggles[0].IsOn; });
            /** @type {string} */ const typed = bag.inputs[0].Text;
            """ + "\n");

        var (code, output) = Check("widgets.js");

        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The second argument must appear in the compiler output, which ties the failure to the
    /// intended mistake: assigning 5 to Text has to be reported with "number", not merely fail
    /// somewhere.
    /// </summary>
    [Theory]
    [InlineData(Bag + "bag.texts[0].Text = 5;", "number")]
    [InlineData(Bag + "bag.sliders[0].Clicked();", "Clicked")]
    [InlineData("native.Orvane.Engine.UI.Label.toString();", "Label")]
    [InlineData("native.Orvane.Engine.SceneObject.NoSuchMember();", "NoSuchMember")]
    [InlineData("native.Pellam.HttpManager.CreateGetRequest(5);", "number")]
    [InlineData("const s = new native.Orvane.Engine.SceneObject('a'); s.ActiveSelf = true;", "ActiveSelf")]
    public void A_call_the_declarations_do_not_allow_fails_the_check(string line, string named)
    {
        File.WriteAllText(Path.Combine(_work, "wrong.js"), "// @ts-check\n" + line + "\n");

        var (code, output) = Check("wrong.js");

        Assert.NotEqual(0, code);
        Assert.Contains(named, output);
    }

    private (int Code, string Output) Check(params string[] extraFiles)
    {
        // Forward slashes keep Windows paths valid inside JSON, where a backslash starts an
        // escape; the same quoting serves the command line.
        string Quote(string path) => "\"" + path.Replace("\\", "/") + "\"";
        var files = new[] { Path.Combine(Scripts, "bundle.mjs") }
            .Concat(Directory.GetFiles(Path.Combine(Scripts, "libs"), "*.mjs"))
            .Concat(Directory.GetFiles(Path.Combine(Scripts, "types"), "*.d.ts"))
            .Concat(extraFiles.Select(f => Path.Combine(_work, f)));
        // The two rootDirs act as one virtual folder, which lets an import of './part.mjs' in the
        // bundle find the file in libs. The empty types list keeps unrelated ambient packages out.
        // With the doubled dollar sign single braces are literal and double braces interpolate.
        File.WriteAllText(Path.Combine(_work, "tsconfig.json"), $$"""
            {
              "compilerOptions": {
                "noEmit": true, "strict": true, "allowJs": true, "checkJs": true, "target": "es2022",
                "module": "es2022", "moduleResolution": "bundler", "lib": ["es2022"], "types": [],
                "rootDirs": [{{Quote(Scripts)}}, {{Quote(Path.Combine(Scripts, "libs"))}}]
              },
              "files": [{{string.Join(", ", files.Select(Quote))}}]
            }
            """);
        var compiler = Path.Combine(Repo, "tools", "typings", "node_modules", ".bin", "tsc");
        // The compiler is installed from the lock file only when absent, so later calls skip that
        // cost.
        if (!File.Exists(compiler))
        {
            Run("npm", "ci --silent --no-audit --no-fund", Path.Combine(Repo, "tools", "typings"));
        }

        return Run(compiler, "-p " + Quote(Path.Combine(_work, "tsconfig.json")), _work);
    }

    private static (int Code, string Output) Run(string program, string arguments, string directory)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both pipes are drained while the process runs; reading them only after the wait could
        // block forever once one pipe's buffer filled up.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), $"{program} {arguments} did not finish");
        return (process.ExitCode, output.Result + errors.Result);
    }
}
