using Quillon.Toolkit.UI;

/// <summary>Base of every game screen: a menu that knows the application controller once the UI root has set it up.</summary>
public class UIMenu : UIMenuBase
{
    /// <summary>The application controller; given by <see cref="Setup"/>, null before.</summary>
    public AppController? appController;

    /// <summary>Called once by the UI root when it is created: stores <paramref name="controller"/>, then <see cref="OnSetup"/>.</summary>
    public void Setup(AppController controller)
    {
        appController = controller;
        OnSetup();
    }

    /// <summary>Runs once the application controller is known; screens subscribe to game events here. Nothing by default.</summary>
    public virtual void OnSetup()
    {
    }
}
