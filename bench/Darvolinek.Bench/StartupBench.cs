using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Darvolinek.Bench;

/// <summary>
/// From launching the process to its first frame on screen, the game beside a bare MonoGame window that draws
/// one line of text with the same packages; and the peak resident memory of each, up to a few seconds after
/// that frame, so that whatever the game still does in the background once it is showing counts as well.
/// </summary>
/// <remarks>
/// Each iteration starts a real process (the game on a fresh data folder: a new player) and returns when the
/// process logs its first frame. The game runs twice: with the pictures earlier runs drew in its picture cache
/// (every start but a machine's first) and with an empty one (the first start on a machine); the time is the wall time from launch to that line. Both programs run in two forms: as
/// <c>dotnet build</c> leaves them (every method compiled when first run) and as a player's package,
/// <c>dotnet publish -r RID</c>, compiled ahead of time (the benchmark publishes both into its artifacts). The peak is the kernel's high-water
/// mark of the process's resident set, read twice: as its first-frame line arrives (everything it did up to its
/// first frame), and just before it is closed, <see cref="Settle"/> later (what it does in the background as well). It needs a display: run the benchmark
/// under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>. Sound goes to OpenAL's null output, so the game takes
/// its path with a sound device (with none it would play silently and make no clips at all: the game opens the
/// device, and makes its first loops, once its first frame is shown, so they count in the later peak); set
/// <c>DARVOLINEK_BENCH_SOUND=none</c> to measure that path instead.
/// </remarks>
[Config(typeof(StartupConfig))]
public partial class StartupBench
{
    /// <summary>How long a process goes on running after its first frame before its peak is read.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(60);

    /// <summary>"package": published for this platform, compiled ahead of time; "build": the build output.</summary>
    [Params("package", "build")]
    public string Form { get; set; } = "package";

    private Process? _process;
    private string? _dataFolder;
    private double _firstFrameMs;
    private double _peakAtFirstFrame;
    private string _method = "";

    private string _program = "";

    [Benchmark(Baseline = true)]
    public void BlankWindow() => Launch(nameof(BlankWindow), _program, null);

    /// <summary>A new player on a machine that has run the game before: the pictures earlier runs drew are in the
    /// benchmark's own picture cache (the warm-up iteration fills it).</summary>
    [Benchmark]
    public void Game()
    {
        _dataFolder = Directory.CreateTempSubdirectory("darvolinek-startup-").FullName;
        Launch(nameof(Game), _program, KeptPictures, "--data-dir", _dataFolder);
    }

    /// <summary>A new player on a machine that has never run the game: no picture drawn yet, so every one the
    /// first frame shows is drawn, and the drawing libraries are loaded.</summary>
    [Benchmark]
    public void GameFirstStart()
    {
        _dataFolder = Directory.CreateTempSubdirectory("darvolinek-startup-").FullName;
        Launch(nameof(GameFirstStart), _program, Path.Combine(_dataFolder, "picture-cache"), "--data-dir", _dataFolder);
    }

    // The picture cache the Game benchmark's runs share.
    private static string KeptPictures => Path.Combine(Programs.Root, "BenchmarkDotNet.Artifacts", "startup", "picture-cache");

    [GlobalSetup(Target = nameof(BlankWindow))]
    public void SetupBlankWindow()
    {
        Records.Clear(Key(nameof(BlankWindow), Form));
        _program = Programs.Of("bench/BlankWindow", "BlankWindow", Form);
    }

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        Records.Clear(Key(nameof(Game), Form));
        if (Directory.Exists(KeptPictures)) Directory.Delete(KeptPictures, recursive: true);
        _program = Programs.Of("src/Darvolinek.Desktop", "Darvolinek", Form);
    }

    [GlobalSetup(Target = nameof(GameFirstStart))]
    public void SetupGameFirstStart()
    {
        Records.Clear(Key(nameof(GameFirstStart), Form));
        _program = Programs.Of("src/Darvolinek.Desktop", "Darvolinek", Form);
    }

    private static string Key(string method, string form) => method + "-" + form;

    [IterationCleanup]
    public void Cleanup()
    {
        if (_process == null) return;
        System.Threading.Thread.Sleep(Settle);
        var peak = PeakMiB(_process);
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }
        _process.Dispose();
        _process = null;
        Records.Add(Key(_method, Form), _firstFrameMs, _peakAtFirstFrame, peak);
        if (_dataFolder != null)
        {
            try
            {
                Directory.Delete(_dataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind does not spoil the figures.
            }
            _dataFolder = null;
        }
    }

    private void Launch(string method, string program, string? pictureCache, params string[] args)
    {
        _method = method;
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (pictureCache != null) info.Environment["DARVOLINEK_CACHE_DIR"] = pictureCache;
        info.Environment["ALSOFT_DRIVERS"] =
            Environment.GetEnvironmentVariable("DARVOLINEK_BENCH_SOUND") == "none" ? "no-such-driver" : "null";
        var shown = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = info };
        var peakAtFrame = double.NaN;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null || FirstFrameLine().Match(e.Data) is not { Success: true } m || shown.Task.IsCompleted) return;
            // Read as the line arrives, a few milliseconds after the frame: the high-water mark so far.
            peakAtFrame = PeakMiB(process);
            shown.TrySetResult(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.OutputDataReceived += (_, _) => { };
        process.Exited += (_, _) => shown.TrySetException(new InvalidOperationException($"{program} exited before its first frame"));
        process.EnableRaisingEvents = true;
        var launched = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        _process = process;
        if (!shown.Task.Wait(GiveUp)) throw new TimeoutException($"{program} showed no frame in {GiveUp.TotalSeconds} s");
        _firstFrameMs = shown.Task.Result - launched;
        _peakAtFirstFrame = peakAtFrame;
    }

    // The line both programs log at their first frame, with the wall clock in Unix milliseconds.
    [GeneratedRegex(@"First frame shown at unix ms (\d+)")]
    private static partial Regex FirstFrameLine();

    /// <summary>The high-water mark of the process's resident set, in MiB; NaN where the kernel does not say.</summary>
    private static double PeakMiB(Process p)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return double.NaN;
    }

    /// <summary>Where the two programs are: built beside the bench project (which builds both), or published
    /// for this platform into the benchmark's artifacts.</summary>
    private static class Programs
    {
        public static readonly string Root = FindRoot();

        public static string Of(string project, string name, string form)
        {
            var exe = OperatingSystem.IsWindows() ? name + ".exe" : name;
            if (form == "build")
            {
                var built = Path.Combine(Root, project, "bin", "Release", "net10.0", exe);
                if (!File.Exists(built)) throw new FileNotFoundException($"build it first: dotnet build -c Release {project}", built);
                return built;
            }
            var folder = Path.Combine(Root, "BenchmarkDotNet.Artifacts", "startup", "package", name);
            var publish = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "publish", Path.Combine(Root, project), "-c", "Release", "-r",
                    System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "-o", folder, "--nologo", "-v", "q" },
                UseShellExecute = false,
            })!;
            publish.WaitForExit();
            if (publish.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed");
            return Path.Combine(folder, exe);
        }

        private static string FindRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the benchmark runs from inside the repository");
        }
    }

    /// <summary>Each iteration's figures, kept in a file per benchmark, since every benchmark runs in a process
    /// of its own and the table is printed by the one that started them.</summary>
    internal static class Records
    {
        private static string File(string method) =>
            Path.Combine(Programs.Root, "BenchmarkDotNet.Artifacts", "startup", method + ".txt");

        public static void Clear(string method)
        {
            var f = File(method);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            System.IO.File.WriteAllText(f, "");
        }

        public static void Add(string method, double firstFrameMs, double peakAtFirstFrameMiB, double peakMiB) =>
            System.IO.File.AppendAllText(File(method),
                string.Create(CultureInfo.InvariantCulture, $"{firstFrameMs:F0} {peakAtFirstFrameMiB:F1} {peakMiB:F1}\n"));

        /// <summary>The measured iterations' figures; the first is the warm-up, left out.</summary>
        public static IReadOnlyList<Figures> Read(string method)
        {
            var f = File(method);
            if (!System.IO.File.Exists(f)) return Array.Empty<Figures>();
            return System.IO.File.ReadAllLines(f).Where(l => l.Length > 0)
                .Select(l => l.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())
                .Select(p => new Figures(p[0], p[1], p[2]))
                .Skip(StartupConfig.Warmups)
                .ToList();
        }
    }

    private sealed class StartupConfig : ManualConfig
    {
        public const int Warmups = 1;

        public StartupConfig()
        {
            // One launch is one invocation: a cold start each time, never a loop inside one process.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(Warmups)
                .WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new RecordColumn("Logged first frame (ms)", r => r.FirstFrameMs, baselineRatio: false),
                new RecordColumn("Peak to first frame (MiB)", r => r.PeakAtFirstFrameMiB, baselineRatio: false),
                new RecordColumn("Ratio to first frame", r => r.PeakAtFirstFrameMiB, baselineRatio: true),
                new RecordColumn("Peak memory (MiB)", r => r.PeakMiB, baselineRatio: false),
                new RecordColumn("Peak ratio", r => r.PeakMiB, baselineRatio: true));
        }
    }

    /// <summary>A median of the iteration records, or its ratio to the baseline's.</summary>
    /// <summary>One launch: when its first frame showed, the peak resident memory up to then, and the peak up to
    /// <see cref="Settle"/> later.</summary>
    internal readonly record struct Figures(double FirstFrameMs, double PeakAtFirstFrameMiB, double PeakMiB);

    private sealed class RecordColumn(string name, Func<Figures, double> pick, bool baselineRatio) : IColumn
    {
        public string Id => nameof(RecordColumn) + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => baselineRatio ? "the median beside it over the blank window's median" : $"median of the iterations' {name}";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var value = Median(Key(benchmarkCase.Descriptor.WorkloadMethod.Name, FormOf(benchmarkCase)));
            if (!baselineRatio) return double.IsNaN(value) ? "?" : value.ToString("F1", CultureInfo.InvariantCulture);
            var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
            var against = baseline == null ? double.NaN : Median(Key(baseline.Descriptor.WorkloadMethod.Name, FormOf(baseline)));
            return double.IsNaN(value) || !(against > 0) ? "?" : (value / against).ToString("F2", CultureInfo.InvariantCulture);
        }

        private static string FormOf(BenchmarkCase c) =>
            c.Parameters.Items.FirstOrDefault(p => p.Name == nameof(Form))?.Value as string ?? "package";

        private double Median(string method)
        {
            var values = Records.Read(method).Select(pick).Where(v => !double.IsNaN(v)).Order().ToList();
            return values.Count == 0 ? double.NaN : values[values.Count / 2];
        }
    }
}
