using BenchmarkDotNet.Running;

namespace Quorel.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
