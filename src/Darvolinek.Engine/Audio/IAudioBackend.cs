namespace Darvolinek.Engine;

/// <summary>Where sounds are played. The world calls <see cref="Update"/> once a frame with unscaled time.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Gets a clip ready to be played soon, away from the game thread, so that its first play is not
    /// late; returns at once. A backend that makes no sound makes nothing.</summary>
    void Prepare(AudioClip clip) { }
    void Update(float seconds);
    /// <summary>False for the silent backend.</summary>
    bool IsAudible { get; }
}
