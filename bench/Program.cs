using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench -- --filter '*'
// One sprite run for the side-by-side runner: dotnet run -c Release --project bench -- sprites --count 1000
if (args.Length > 0 && args[0] is "sprites" or "ellipses")
{
    return Orvane.Bench.Rendering.SpriteRun.Main(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
