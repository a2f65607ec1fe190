using Quillon.Toolkit.UI;

/// <summary>
/// The victory screen, shown once the won level was recorded: the score counts up from 0, the level label shows the saved
/// level (already raised by one, so it is the cleared level counted from 1), and the badge shows a best score.
/// </summary>
public class UIVictory : UIMenu
{
    public UIIncrementableCounter? scoreCounter;
    public UIIncrementableCounter? levelCounter;
    /// <summary>Best-score badge: active when the game's score is at least the saved best score.</summary>
    public SceneObject? best;
    /// <summary>Plays the interstitial video between this screen and the main menu when it is due; may be absent.</summary>
    public InterstitialRule? interstitial;

    public override void Show()
    {
        base.Show();
        var app = appController!;
        var score = app.coreGame!.scoreController!.Score;
        if (scoreCounter.IsAlive())
        {
            scoreCounter!.Init(0);
            scoreCounter.SetTargetValue(score);
        }
        if (levelCounter.IsAlive())
            levelCounter!.Init(app.GetPlayerLevel());
        if (best.IsAlive())
            best!.SetActive(score >= app.GetBestScore());
    }

    /// <summary>The screen's button: leaves the game, after the interstitial video when one is due for the cleared level.</summary>
    public void Continue()
    {
        if (interstitial.IsAlive())
            interstitial!.AfterVictory(appController!.GetPlayerLevel(), Quit);
        else
            Quit();
    }

    void Quit()
    {
        appController!.Quit();
        Hide();
    }
}

/// <summary>The game-over screen: the score counts up from 0 and the level label shows the lost level counted from 1.</summary>
public class UIGameOver : UIMenu
{
    public UIIncrementableCounter? scoreCounter;
    public UIIncrementableCounter? levelCounter;

    public override void Show()
    {
        base.Show();
        var app = appController!;
        if (scoreCounter.IsAlive())
        {
            scoreCounter!.Init(0);
            scoreCounter.SetTargetValue(app.coreGame!.scoreController!.Score);
        }
        if (levelCounter.IsAlive())
            levelCounter!.Init(app.GetPlayerLevel() + 1);
    }

    /// <summary>The screen's button: leaves the game (the same level is warmed up again).</summary>
    public void Quit() => appController!.Quit();
}
