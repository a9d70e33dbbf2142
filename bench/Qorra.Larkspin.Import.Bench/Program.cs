using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--stages")
{
    // A quick look at where the time goes, outside BenchmarkDotNet: each stage's median over a few imports.
    Qorra.Larkspin.Import.Bench.ImportBench.PrintStages(args.Length > 1 ? int.Parse(args[1]) : 7);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Qorra.Larkspin.Import.Bench.ImportBench).Assembly).Run(args);
