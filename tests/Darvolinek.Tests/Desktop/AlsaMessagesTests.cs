using System.Runtime.InteropServices;
using Darvolinek.Desktop;

namespace Darvolinek.Tests.Desktop;

public class AlsaMessagesTests
{
    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_open(out IntPtr pcm, string name, int stream, int mode);

    [Fact]
    public void While_hushed_alsa_s_complaints_are_counted_instead_of_written()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) return; // no ALSA to hush

        Assert.True(AlsaMessages.Hush());
        try
        {
            var before = AlsaMessages.Held;
            // A device name ALSA cannot know: it complains through its error handler, as it does without a card.
            Assert.NotEqual(0, snd_pcm_open(out _, "no_such_device_here", 0, 0));
            Assert.True(AlsaMessages.Held > before);
        }
        finally
        {
            AlsaMessages.Restore();
        }
    }
}
