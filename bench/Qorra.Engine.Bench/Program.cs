/*
 * Runs the engine benchmarks in this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Qorra.Engine.Bench.UiFrameBench).Assembly).Run(args);
