/*
 * Runs the game benchmarks in this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Qorra.Larkspin.Bench.LevelParseBench).Assembly).Run(args);
