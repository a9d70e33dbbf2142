/*
 * Runs the painter benchmarks in this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Qorra.Larkspin.Painter.Bench.FloodFillBench).Assembly).Run(args);
