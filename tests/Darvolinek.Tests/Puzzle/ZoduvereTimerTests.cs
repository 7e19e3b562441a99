using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

[Collection("Statics")]
public class ZoduvereTimerTests
{
    private static BoardFixture Start(bool won = false)
    {
        var f = new BoardFixture(BoardFixture.Json(new[] { "کتاب", "تاب", "باک" }, extras: new[] { "بات" }));
        f.Tree[0].ZoduvereTimes1 = new[] { 30, 30 };
        if (won) f.Level(0).SetWin();
        f.Gameplay.Main.StartGame(f.Level(0));
        f.Touch.Wait(1f);
        return f;
    }

    private static bool ButtonShown(BoardFixture f) => f.World.FindObject("ZoduvereButton")!.ActiveSelf;

    [Fact]
    public void The_button_turns_up_only_after_the_whole_delay_without_a_new_word()
    {
        using var f = Start();
        f.Touch.Wait(19f).Spell("تاب");      // a find restarts the countdown
        f.Touch.Wait(20f).Spell("بات");      // so does a new extra word
        f.Touch.Wait(20f);
        Assert.False(ButtonShown(f));
        f.Touch.Wait(11f);
        Assert.True(ButtonShown(f));
        Assert.Equal(1, f.Manager.HaveZoduvere["0_0_0"]);
        Assert.False(f.Board.HaveZoduvere);
    }

    [Fact]
    public void A_level_won_before_never_shows_it()
    {
        using var f = Start(won: true);
        f.Touch.Wait(40f);
        Assert.False(ButtonShown(f));
    }
}
