/// <summary>
/// Asks the player to rate the game, once, when the main menu comes back after the <see cref="afterLevel"/>-th cleared
/// level; "rate" opens the store page (<see cref="RatingManager.TryOpenRating"/>), "no thanks" declines. Either answer is
/// remembered in the preferences store and the prompt never comes again; closing it with the back key is no answer.
/// </summary>
public class UIRatingPrompt : UIMenu
{
    public const string PreferenceKey = "rating_answered";

    public int afterLevel = 5;

    public UIRatingPrompt() => hideOnBack = true;

    // The warm-up follows the main menu's return (which hides every other screen), so the prompt stays over the menu.
    public override void OnSetup() => appController!.coreGame!.onWarmup.AddListener(Offer);

    /// <summary>Whether the prompt would show now.</summary>
    public bool IsDue => appController!.GetPlayerLevel() >= afterLevel && Preferences.GetInt(PreferenceKey) == 0;

    /// <summary>After each warm-up behind the main menu: shows the prompt when it is due.</summary>
    public void Offer()
    {
        if (IsDue)
            Show();
    }

    /// <summary>"Rate": opens the store page and remembers the answer.</summary>
    public void Rate()
    {
        Answer();
        RatingManager.TryOpenRating();
    }

    /// <summary>"No thanks": remembers the answer.</summary>
    public void Decline() => Answer();

    void Answer()
    {
        Preferences.SetInt(PreferenceKey, 1);
        Preferences.Save();
        Hide();
    }
}
