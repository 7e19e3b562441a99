using BenchmarkDotNet.Running;

namespace Darvolinek.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Darvolinek.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
