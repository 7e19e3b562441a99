using Darvolinek.Game.Challenge;
using Darvolinek.Game.Content;
using Darvolinek.Tests.Support;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Challenge;

/// <summary>Small challenge texts for the real game, and a player's hands on the challenge board.</summary>
internal static class ChallengePlay
{
    /// <summary>Two blanks between three sentence parts: "بازار" from its own wheel, then "نان".</summary>
    public const string MARKET = "امروز صبح زود به\n-\nرازاب\nبازار\nرفتم و یک\n-\nنانم\nنان\nتازه خریدم.\n";

    /// <summary>One blank whose wheel has a single letter: "آ".</summary>
    public const string ONE_LETTER = "گفت\n-\nآ\nآ\nو رفت.\n";

    /// <summary>A challenge of character <paramref name="charecter"/> with this text and these limits and prices.</summary>
    public static Game.Content.Challenge Make(int number, string text, int charecter = 0, int oneStar = 30, int twoStar = 60, int cost = 20)
    {
        var c = new Game.Content.Challenge
        {
            ChalangeNumber = number, MyCharecter = charecter, OneStar = oneStar, TwoStar = twoStar,
            _enterCost = cost, _twoStar = 40, _twoStarByAd = 80, _threeStarBy = 60, _threeStarByAd = 120,
            TextAsset = $"challenges/{charecter + 1}/{number:00}.txt",
        };
        c.SetText(text);
        return c;
    }

    /// <summary>Gives a character of the running game these challenges (after every start: a restart makes a
    /// new content tree).</summary>
    public static List<Game.Content.Challenge> Install(GameHost host, int charecter, params string[] texts)
    {
        var list = texts.Select((t, i) => Make(i + 1, t, charecter)).ToList();
        host.Manager.Charecters[charecter].Challenges = list;
        return list;
    }

    /// <summary>The challenge list, shown or not.</summary>
    public static ChalangePanel List(this GameHost host) => host.World.FindComponent<ChalangePanel>() ?? throw new InvalidOperationException("there is no challenge list");

    public static ChalangeWordRegin Board => ChalangeWordRegin.instance ?? throw new InvalidOperationException("there is no challenge board");

    /// <summary>The board is playing a run of <paramref name="challenge"/> and its wheel takes a drag.</summary>
    public static bool IsPlaying(Game.Content.Challenge challenge) =>
        ChalangeWordRegin.instance is { CurrentLevel: var level, IsEnded: false } board && level == challenge &&
        board.GameObject.ActiveInHierarchy && ChalangePan.instance is { numLetters: > 0 };

    /// <summary>Drags across the challenge wheel's letters to spell <paramref name="word"/>, once the wheel takes
    /// a drag.</summary>
    public static GameHost SpellOnChallenge(this GameHost host, string word)
    {
        host.StepUntil(() => ChalangePan.instance is { numLetters: > 0 } pan && pan.letterTexts.All(l => l.ActiveSelf)
            && ChalangeLineDrawer.instance is { BackgroundEnable: false }
            && Game.Presentation.PopUpCanvas.Instance?.IsPopUpOpen() == null, GameHost.PATIENCE,
            $"the challenge wheel to take '{word}' (letters {ChalangePan.instance?.numLetters}, drawing off {ChalangeLineDrawer.instance?.BackgroundEnable}, popup {Game.Presentation.PopUpCanvas.Instance?.IsPopUpOpen()?.Name})");
        var pan = ChalangePan.instance!;
        var used = new HashSet<int>();
        var first = true;
        foreach (var letter in word)
        {
            var slot = Enumerable.Range(0, pan.panWord.Length).FirstOrDefault(k => pan.panWord[k] == letter && !used.Contains(k), -1);
            if (slot < 0) throw new InvalidOperationException($"the wheel '{pan.panWord}' has no free '{letter}' for '{word}'");
            used.Add(slot);
            var at = host.World.Camera.WorldToScreen(pan.letterPositions[slot]);
            if (first) host.Touch.PressAt(at).Step();
            else host.Touch.DragTo(at, steps: 4);
            first = false;
        }
        host.Touch.Release().Step();
        return host;
    }

    /// <summary>Drags the current blank's answer, and each next one, until every blank is solved.</summary>
    public static GameHost SolveChallenge(this GameHost host)
    {
        for (var guard = 0; guard < 8 && Board.chalangeButtons.Any(b => !b.IsShown); guard++)
        {
            var current = Board.CurrentWord!;
            host.SpellOnChallenge(current.answer);
            host.StepUntil(() => current.IsShown, GameHost.PATIENCE, $"the blank '{current.answer}' to show");
        }
        return host;
    }

    /// <summary>Taps the shown tutorial's next button until none is left.</summary>
    public static GameHost FollowChallengeTutorial(this GameHost host)
    {
        for (var taps = 0; taps < 40; taps++)
        {
            var tutorial = host.World.FindComponent<ChalangeTutorialBase>();
            if (tutorial == null || tutorial.IsDestroyed) return host;
            var page = tutorial.Steps1.FirstOrDefault(p => p.ActiveInHierarchy);
            var next = page?.Find("NextButton");
            if (next == null)
            {
                if (tutorial.Page >= 0) return host; // the last page asks for a move, not a tap
                host.Wait(0.2f);
                continue;
            }
            host.TapWhenReady(next.GetComponent<Darvolinek.Engine.UI.Button>()!).Wait(0.4f);
        }
        return host;
    }
}

/// <summary>Runs started straight on the board, for tests of one behaviour.</summary>
internal static class ChallengeRuns
{
    /// <summary>Rewards of the lookups handed to the board: entry k for k + 1 stars.</summary>
    public static readonly int[] Defaults = { 0, 40, 60 }, ByAd = { 20, 80, 120 };

    /// <summary>Starts a run of <paramref name="challenge"/> as the list would, and waits until its wheel is ready.</summary>
    public static GameHost StartRun(this GameHost host, Game.Content.Challenge challenge, int cost = 20)
    {
        host.Main.StartChalange(challenge, cost, k => k is >= 0 and < 3 ? Defaults[k] : -2, k => k is >= 0 and < 3 ? ByAd[k] : -2,
            stars => stars is >= 1 and <= 3 ? "ویدیو " + stars : "");
        return host.StepUntil(() => ChalangePan.instance is { numLetters: > 0 } pan && pan.letterTexts.All(l => l.ActiveSelf),
            GameHost.PATIENCE, "the challenge wheel");
    }
}
