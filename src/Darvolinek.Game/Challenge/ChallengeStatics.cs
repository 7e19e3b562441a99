namespace Darvolinek.Game.Challenge;

/// <summary>Puts every static of the challenge mode back to its start.</summary>
public static class ChallengeStatics
{
    public static void Reset()
    {
        ChalangePanel.ResetStatic();
        ChalangeGame.ResetStatic();
        Chalangeheader.ResetStatic();
        ChalangeWordRegin.ResetStatic();
        ChalangeButton.ResetStatic();
        ChalangePan.ResetStatic();
        ChalangeLineDrawer.ResetStatic();
        ChalangeTextPreview.ResetStatic();
    }
}
