/*
 * Times CPersianConverter.ToPersian and fack.RtlFix over one array of random words, which Setup
 * fills before either benchmark is measured.
 */
using BenchmarkDotNet.Attributes;
using Darvolinek.Game.Text;

namespace Darvolinek.Bench;

/// <summary>Shaping cost of a level's worth of words, many times over: what the board, preview and found-word
/// register pay.</summary>
[MemoryDiagnoser]
public class TextBench
{
    private string[] _words = Array.Empty<string>();

    [Params(3000)]
    public int Words { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const string letters = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";
        // The fixed seed gives both benchmarks the same words, so their times can be compared.
        var rng = new Random(7);
        _words = new string[Words];
        for (var i = 0; i < Words; i++)
        {
            // The upper bound is exclusive, so words have 3 to 7 letters.
            var len = rng.Next(3, 8);
            var chars = new char[len];
            for (var k = 0; k < len; k++) chars[k] = letters[rng.Next(letters.Length)];
            _words[i] = new string(chars);
        }
    }

    [Benchmark]
    public int ToPersian()
    {
        // Returning the summed lengths uses every result, so the calls can't be dropped as dead
        // code.
        var total = 0;
        foreach (var w in _words) total += CPersianConverter.ToPersian(w).Length;
        return total;
    }

    [Benchmark]
    public int RtlFix()
    {
        var total = 0;
        foreach (var w in _words) total += fack.RtlFix(w).Length;
        return total;
    }
}
