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
    /// <summary>Fades to silence over <paramref name="seconds"/>, then stops and lets the voice go: what a source
    /// does with a sound that is still playing when its object is hidden. A voice that cannot fade stops at once.</summary>
    void FadeOutAndRelease(float seconds) => Dispose();
}
