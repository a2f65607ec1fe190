using System.Numerics;
using Evac.Engine;
using Quillon.Toolkit.UI;

/// <summary>A panel that shows a best score at a world position.</summary>
public class UIBestScorePanel : Behaviour
{
    /// <summary>The counter that shows the score.</summary>
    public UIIncrementableCounter? scoreCounter;

    /// <summary>Moves the panel to <paramref name="position"/> (world) and shows <paramref name="score"/> at once, without a count-up.</summary>
    public void Setup(Vector3 position, int score)
    {
        Transform.Position = position;
        scoreCounter?.Init(score);
    }
}
