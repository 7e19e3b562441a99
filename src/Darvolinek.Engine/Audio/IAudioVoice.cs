namespace Darvolinek.Engine;

/// <summary>One playing sound in a backend.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    void Play();
    void Pause();
    void Stop();
}
