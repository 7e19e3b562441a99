namespace Darvolinek.Game.Audio;

/// <summary>
/// How loud each sound is made, so that effects and music sit together: every loop is brought to one loudness
/// and every effect to a little above it, measured over the part of the clip that sounds (its silent tail left
/// out), whatever its own shape. A clip whose peaks would go past the ceiling is brought up only as far as they
/// allow; only the crackles, whose sharp peaks stand far over a quiet body, have their peaks rounded off to
/// reach the level of the rest (a rounded crackle still crackles).
/// </summary>
public static class Mix
{
    /// <summary>Loudness (RMS) of every music loop: -18 dB of full scale.</summary>
    public const float MUSIC_RMS = 0.126f;

    /// <summary>Loudness (RMS, over what sounds) of an effect: 2 dB over the music, since a short sound is heard
    /// as quieter than a long one of the same level.</summary>
    public const float EFFECT_RMS = 0.158f;

    /// <summary>No clip's peak goes past this.</summary>
    public const float CEILING = 0.9f;

    /// <summary>Effects meant to sit a little under the rest (a tab, a tap, a window's swoosh) or over it (the
    /// fanfares), in decibels; never more than a few either way.</summary>
    public static float TrimDb(string clip) => clip switch
    {
        "ShopTab" or "Button" or "BackButton" or "OpenWindow" or "CloseWindow" or "Smoke1" or "smoke2" or "smoke3" => -2f,
        "Shuffle1" or "Shuffle2" or "Shuffle3" => -2f,
        "LevelWin" or "RewardPack" or "MainWord" => 1f,
        _ => 0f,
    };

    /// <summary>The effects made of sparse, sharp clicks (fire), whose peaks are rounded off to be heard.</summary>
    public static bool IsCrackle(string clip) => clip is "PaperFire" or "StartBurn";

    /// <summary>An effect's loudness with its trim.</summary>
    public static float EffectRms(string clip) => EFFECT_RMS * MathF.Pow(10, TrimDb(clip) / 20);

    /// <summary>
    /// Scales <paramref name="s"/> so that the RMS of its sounding part is <paramref name="rms"/>, or as near as
    /// <see cref="CEILING"/> lets its peak go. The sounding part runs from the first to the last sample within
    /// 40 dB of the peak; a loop sounds throughout.
    /// </summary>
    public static void Level(float[] s, float rms, bool loop = false, bool roundPeaks = false)
    {
        if (roundPeaks)
        {
            // Louder into a soft ceiling until the sounding part has its level, by 12 dB at most: harder than that
            // and a crackle turns to a rasp.
            var original = (float[])s.Clone();
            for (var drive = 1f; drive < 4f && SoundingRms(s, loop) < rms * 0.97f; drive *= 1.25f)
                for (var i = 0; i < s.Length; i++) s[i] = CEILING * MathF.Tanh(drive * original[i] / CEILING);
        }
        var now = SoundingRms(s, loop);
        if (now <= 0) return;
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        var g = Math.Min(rms / now, CEILING / peak);
        for (var i = 0; i < s.Length; i++) s[i] *= g;
    }

    private static float SoundingRms(float[] s, bool loop)
    {
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return 0;
        int from = 0, to = s.Length - 1;
        if (!loop)
        {
            var floor = peak * 0.01f;
            while (from < to && Math.Abs(s[from]) < floor) from++;
            while (to > from && Math.Abs(s[to]) < floor) to--;
        }
        double sum = 0;
        for (var i = from; i <= to; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / (to - from + 1));
    }
}
