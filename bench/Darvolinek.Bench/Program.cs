using BenchmarkDotNet.Running;

namespace Darvolinek.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Darvolinek.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Darvolinek.Bench -- --load     (the back end under load; see LoadBench)
    public static int Main(string[] args)
    {
        if (args.Contains("--load")) return LoadBench.RunAsync(args).GetAwaiter().GetResult();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
