using System.Diagnostics;
using Darvolinek.Engine;
using Darvolinek.Game.Audio;
using Darvolinek.Game.Presentation;

// Renders every clip the game makes, writes each to a WAV file for listening, and prints its level and seam
// figures. Usage: SoundCheck <folder>. Loops are also written twice over ("name.loop2.wav"), so the seam can be
// heard in the middle of the file.
//
// For the mix: "SoundCheck --reel <folder>" also writes reel.wav, every loop (four seconds) and every effect
// one after the other at the volume the game plays it, half a second apart, and reel.txt, where each starts
// and how long it lasts; "SoundCheck --play <file>" plays a WAV through the game's own sound device path
// (OpenAL), so that OpenAL Soft's wave writer records what a player hears. Measure each part with sox.
if (args is ["--play", var toPlay]) return Reel.Play(toPlay);
var reel = args is ["--reel", _];
if (reel) args = args[1..];
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundCheck [--reel] <output folder> | SoundCheck --play <file.wav>");
    return 2;
}
var folder = args[0];
Directory.CreateDirectory(folder);

var watch = Stopwatch.StartNew();
var effects = SoundBank.Effects(); // the shared bank makes every clip, side by side
var music = SoundBank.Music();
Console.WriteLine($"render: all {watch.Elapsed.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores");

// Each loop alone, one after the other: which one holds start-up back.
foreach (var (name, render) in new (string, Func<AudioClip>)[]
         {
             ("Menu", MusicSynth.Menu), ("Game", MusicSynth.Game), ("Rain", MusicSynth.Rain),
             ("Cricket", MusicSynth.Cricket), ("Jungle", MusicSynth.Jungle), ("Plain", MusicSynth.Plain),
         })
{
    var one = Stopwatch.StartNew();
    _ = render().Samples; // a clip is made when its samples are first read
    Console.WriteLine($"  {name} alone: {one.Elapsed.TotalMilliseconds:F0} ms");
}

Console.WriteLine($"{"clip",-26} {"Hz",6} {"sec",6} {"peak",6} {"rms",6} {"seam",8} {"median",8} {"p99",8} {"max",8} {"tail dB",8}");
var loops = music.Values.Concat(SoundBank.LoopingEffects.Select(t => effects[t])).ToHashSet();
foreach (var clip in effects.OrderBy(e => e.Key).Select(e => e.Value).Concat(music.OrderBy(m => m.Key).Select(m => m.Value)))
{
    var s = ClipStats.Of(clip);
    var seam = loops.Contains(clip) ? $"{s.Seam,8:F4}" : $"{"-",8}";
    Console.WriteLine($"{clip.Name,-26} {clip.SampleRate,6} {clip.Length,6:F2} {s.Peak,6:F3} {s.Rms,6:F3} {seam} " +
                      $"{s.MedianStep,8:F4} {s.Step99,8:F4} {s.MaxStep,8:F4} {s.TailDb,8:F1}");
    WavFile.Save(clip, Path.Combine(folder, clip.Name + ".wav"));
    if (loops.Contains(clip))
        WavFile.Save(new AudioClip(clip.Name, [.. clip.Samples, .. clip.Samples], clip.SampleRate),
            Path.Combine(folder, clip.Name + ".loop2.wav"));
}
if (reel) Reel.Write(folder, effects, music);
return 0;
