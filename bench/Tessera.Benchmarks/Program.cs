using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "board-memory")
{
    Tessera.Benchmarks.Painting.BoardMemory.Report();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
