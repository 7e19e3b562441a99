using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>What a player sees of the wheel beyond the line: the letters in the drag light up, and the verdict
/// messages stay clear of every button.</summary>
[Collection("Statics")]
public class WheelLookTests
{
    private static LetterLight Light(World world) => world.FindComponent<LetterLight>()!;

    private static GameObject LetterAt(Pan pan, int slot) => pan.letterTexts[pan.indexes[slot]];

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    private static bool LooksLit(Pan pan, GameObject letter) =>
        MathF.Abs(letter.Transform.LocalScale.X - pan.Size * LetterLight.LIT_SCALE) < 0.01f &&
        Near(letter.GetComponent<Image>()!.Color, LetterLight.LitTileColor) &&
        Near(letter.Find(Pan.LetterImageName)!.GetComponent<Image>()!.Color, LetterLight.LitLetterColor);

    private static bool LooksAtRest(Pan pan, GameObject letter) =>
        MathF.Abs(letter.Transform.LocalScale.X - pan.Size) < 0.001f &&
        Near(letter.GetComponent<Image>()!.Color, LetterLight.TileColor) &&
        Near(letter.Find(Pan.LetterImageName)!.GetComponent<Image>()!.Color, LetterLight.LetterColor);

    [Theory]
    [InlineData("کتابر")]  // five letters, full size
    [InlineData("کتابرس")] // six, the wheel's letters smaller: the light scales from their size
    public void The_letters_in_the_drag_light_up_and_settle_when_they_leave_it(string letters)
    {
        using var scene = new WheelScene();
        scene.Load(letters);
        scene.Touch.Wait(1f); // the letters reach their slots
        var pan = scene.Pan;

        scene.DragOver(0, 2, 3);
        scene.Touch.Wait(0.5f);
        for (var k = 0; k < pan.numLetters; k++)
        {
            var inDrag = k is 0 or 2 or 3;
            Assert.Equal(inDrag, Light(scene.World).IsLit(LetterAt(pan, k)));
            Assert.True(inDrag ? LooksLit(pan, LetterAt(pan, k)) : LooksAtRest(pan, LetterAt(pan, k)), $"slot {k}");
        }

        // Back onto the letter before the last: the last one leaves the drag and goes out.
        scene.Touch.DragTo(scene.Slot(2));
        scene.Touch.Wait(0.5f);
        Assert.Equal(new[] { 0, 2 }, scene.Drawer.currentIndexes);
        Assert.True(LooksAtRest(pan, LetterAt(pan, 3)));
        Assert.True(LooksLit(pan, LetterAt(pan, 2)));

        scene.Touch.Release();
        scene.Touch.Wait(0.5f);
        Assert.All(pan.letterTexts, l => Assert.True(LooksAtRest(pan, l), l.Name));
    }

    // ---- the verdicts ----

    private static (Vector2 Min, Vector2 Max) Bounds(GameObject obj)
    {
        var corners = obj.Transform.GetWorldCorners();
        return (Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])),
            Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])));
    }

    private static bool Meet((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Levels with the controls a verdict could fall on: the shuffle open (from level 3), both
    /// lanterns and the extra words' jar (from level 46), and the wheel with the most letters the content has.</summary>
    public static TheoryData<string> Levels => new() { "shuffle", "every control", "most letters" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_verdict_messages_meet_no_button(string which)
    {
        using var host = new GameHost();
        var all = host.Manager.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).ToList();
        var level = which switch
        {
            "shuffle" => host.Level(5),
            "every control" => host.Level(50),
            _ => all.OrderByDescending(l => l.GetLevel()?.Chars.Count ?? 0).ThenBy(l => l.LevelName).First(),
        };
        host.ResumeAt(level).Wait(1f);

        var panel = host.Screen.GameObject;
        var buttons = panel.GetComponentsInChildren<Selectable>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Contains(buttons, b => b.GameObject.Name == "Shuffle");
        var messages = new[] { "Massage1", "Massage2", "Massage3" }.Select(n => panel.World.FindObject(n)!).ToList();
        foreach (var message in messages)
        foreach (var button in buttons)
            Assert.False(Meet(Bounds(message), Bounds(button.GameObject)), $"'{message.Name}' meets '{button.GameObject.Name}' on level {host.CurrentLevel!.LevelName}");
    }
}
