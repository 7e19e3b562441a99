using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Art;

namespace Darvolinek.Bench;

/// <summary>One headless frame (step and draw into a null backend) of a scene of a few hundred objects:
/// images, labels, buttons, with tweens running, about what a busy gameplay screen holds.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World _world = null!;
    private NullRenderer _renderer = null!;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var fonts = new GameFonts();
        var root = new GameObject(_world, "canvas");
        root.AddComponent<Canvas>();
        for (var i = 0; i < Objects; i++)
        {
            var o = new GameObject("cell" + i, root);
            o.Transform.SizeDelta = new Vector2(80, 80);
            o.Transform.AnchoredPosition = new Vector2(i % 12 * 85 - 500, i / 12 * 85 - 900);
            if (i % 3 == 0)
            {
                var l = o.AddComponent<Label>();
                l.Font = fonts.Bold;
                l.FontSize = 48;
                l.Text = "ﺳﻼﻡ";
            }
            else
            {
                o.AddComponent<Image>().Color = Color.FromHex("#f59b3c");
                if (i % 3 == 1) o.AddComponent<Button>();
            }
            o.Transform.RotateBy(360, 5f).SetLoops(-1);
        }
        _renderer = new NullRenderer();
        _world.Step(1 / 30f);
    }

    [Benchmark]
    public void StepAndDraw()
    {
        _world.Step(1 / 30f);
        _world.Draw(_renderer);
    }
}
