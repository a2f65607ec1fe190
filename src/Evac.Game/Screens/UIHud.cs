/// <summary>The always-present overlay: holds the coin display. Not a menu, so screen changes leave it shown.</summary>
public class UIHud : Behaviour
{
    public UICoins? uiCoins;

    /// <summary>Called once by the UI root: sets up the coin display.</summary>
    public void Setup(AppController app) => uiCoins!.Setup(app);
}
