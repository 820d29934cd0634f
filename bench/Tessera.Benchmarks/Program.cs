/*
 * Runs a measurement tool when the first argument is its name, and otherwise hands the arguments
 * to BenchmarkDotNet's switcher for this assembly.
 */
using BenchmarkDotNet.Running;
using Tessera.Benchmarks.Painting;

switch (args.Length > 0 ? args[0] : "")
{
    case "board-memory": BoardHarness.Memory(); return;
    case "board-frames": BoardHarness.Frames(args); return;
    case "board-builds": BoardHarness.Builds(args); return;
    case "board-window": BoardWindow.Run(args); return;
    case "window-fps": BoardWindow.SideBySide(args); return;
    case "window-stroke": BoardWindow.Strokes(args); return;
    case "import-preview": Tessera.Benchmarks.Levels.ImportPreview.Run(args); return;
    case "memory": WindowMemory.Run(args); return;
    case "menu-scale": Tessera.Benchmarks.Levels.MenuBenchmarks.Scale(args); return;
    case "reward-server": Tessera.Benchmarks.Economy.RewardServerLoad.Run(args); return;
    case "economy-week": Tessera.Benchmarks.Economy.EconomyWeek.Run(args); return;
}
// Each case above returns, so this is reached only with no argument or an unmatched first one,
// such as a mistyped tool name.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
