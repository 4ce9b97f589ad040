using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench -- --filter '*'
// Idle pacing at 60 fps (CPU per frame): dotnet run -c Release --project bench -- pacer
// One whole update for bench/update/compare.sh: --update-once URL DATA_DIR [PARALLEL [write-through|no-write-through [warm]]]
if (args.Length >= 3 && args[0] == "--update-once")
{
    return Orvane.Bench.Update.UpdateOnce.Run(args[1], args[2],
        args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 6,
        writeThrough: !(args.Length > 4 && args[4] == "no-write-through"),
        warm: args.Length > 5 && args[5] == "warm");
}
// One sprite run for the side-by-side runner: dotnet run -c Release --project bench -- sprites --count 1000
if (args.Length > 0 && args[0] is "sprites" or "ellipses")
{
    return Orvane.Bench.Rendering.SpriteRun.Run(args);
}
if (args.Length > 0 && args[0] == "pacer")
{
    return Orvane.Bench.Engine.PacerRun.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
