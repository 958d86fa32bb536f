using BenchmarkDotNet.Running;

namespace Quorel.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project benchmarks -- --filter '*'
    // dotnet run -c Release --project benchmarks -- probe frame|idle|launch (the desk's frame probes)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            return DeskProbes.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
