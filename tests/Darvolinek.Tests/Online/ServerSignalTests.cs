using System.Diagnostics;

namespace Darvolinek.Tests.Online;

/// <summary>The process that runs a back end still ends when the system asks it to.</summary>
public sealed class ServerSignalTests
{
    [Fact]
    public async Task A_back_end_run_alone_stops_on_sigterm()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there; Ctrl+C is the console's own
        var data = Directory.CreateTempSubdirectory("darvolinek-server-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Darvolinek.Server.dll"), "--data-dir", data, "--urls", "http://127.0.0.1:0" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var server = Process.Start(info)!;
        try
        {
            var listening = new TaskCompletionSource();
            server.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Darvolinek back end listening on", StringComparison.Ordinal) == true) listening.TrySetResult(); };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));

            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
                Assert.Equal(0, kill.ExitCode);
            }
            // The web host used to take the signal for itself: the server stopped serving and the process stayed.
            using var exited = new System.Threading.CancellationTokenSource(TimeSpan.FromSeconds(20));
            await server.WaitForExitAsync(exited.Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind spoils nothing.
            }
        }
    }
}
