namespace Darvolinek.Engine;

/// <summary>Where sounds are played. The world calls <see cref="Update"/> once a frame with unscaled time.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
    void Update(float seconds);
    /// <summary>False for the silent backend.</summary>
    bool IsAudible { get; }
}
