using System.Diagnostics;
using System.Runtime.InteropServices;
using Darvolinek.Desktop;
using Darvolinek.Engine;

namespace Darvolinek.Tests.Desktop;

/// <summary>The device backend on OpenAL's null output (a device that plays to nowhere), so that it takes the
/// path it takes on a player's machine.</summary>
public class MonoGameAudioBackendTests
{
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static readonly Lazy<IAudioBackend> Backend = new(() =>
    {
        // OpenAL reads its driver from the process's own environment when it first opens.
        if (OperatingSystem.IsLinux()) setenv("ALSOFT_DRIVERS", "null", 1);
        return MonoGameAudioBackend.CreateOrSilent();
    });

    [Fact]
    public void A_clip_asked_for_before_it_is_made_starts_on_the_device_once_it_is_and_the_game_never_waits()
    {
        var backend = Backend.Value;
        Assert.True(backend.IsAudible, "OpenAL did not open its null output");
        using var gate = new System.Threading.ManualResetEventSlim();
        var clip = new AudioClip("slow", 22050 * 4, 22050, 1, () =>
        {
            gate.Wait();
            return Enumerable.Range(0, 22050 * 4).Select(i => 0.3f * MathF.Sin(i * 0.05f)).ToArray();
        });
        var watch = Stopwatch.StartNew();
        var voice = backend.CreateVoice(clip);
        voice.Loop = true;
        voice.Play();
        for (var i = 0; i < 5; i++) backend.Update(1 / 30f);
        Assert.True(watch.ElapsedMilliseconds < 500, $"the game thread waited {watch.ElapsedMilliseconds} ms");
        Assert.True(voice.IsPlaying); // on the clock meanwhile
        Assert.False(MonoGameAudioBackend.IsHeard(voice));

        gate.Set();
        for (var waited = 0; !MonoGameAudioBackend.IsHeard(voice) && waited < 5000; waited += 10)
        {
            System.Threading.Thread.Sleep(10);
            backend.Update(0.01f);
        }
        Assert.True(MonoGameAudioBackend.IsHeard(voice), "the loop never started on the device");
        Assert.False(clip.IsReady); // its floats were let go once the device had its copy

        // A one-shot whose clip is made after the clock has played it out stays silent, not late.
        using var gate2 = new System.Threading.ManualResetEventSlim();
        var late = new AudioClip("late", 2205, 22050, 1, () => { gate2.Wait(); return new float[2205]; });
        var shot = backend.CreateVoice(late);
        shot.Play();
        backend.Update(0.2f);
        Assert.False(shot.IsPlaying);
        gate2.Set();
        for (var i = 0; i < 30; i++)
        {
            System.Threading.Thread.Sleep(10);
            backend.Update(0.01f);
            Assert.False(MonoGameAudioBackend.IsHeard(shot));
        }
        voice.Dispose();
        shot.Dispose();
    }
}
