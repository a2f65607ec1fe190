/*
 * Builds the victory and game-over screens and the coin overlay. BuildEndScreens wires each
 * screen's continue button to its own view component and keeps screens and buttons in fields for
 * the rest of the class. BuildOverlay registers its view as the root controller's hud and
 * publishes the coins field, which the pool reservation in BuildHud and the sound setup in
 * GameScene also use.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;
using static Evac.Content.UIParts;

namespace Evac.Content;

public sealed partial class GameScreens
{
    // Victory (shown once the helicopter has lifted off: score, level, best badge, the ×3 offer, continue) and game over.
    void BuildEndScreens(RectTransform root, GameServices services)
    {
        // Two layers: the outer one is clear and carries the components, the inner one holds the
        // shade and the widgets. A single CanvasGroup on the inner layer therefore covers
        // everything the player sees, while the outer object can already be active.
        victory = Screen("Victory", root, Color.Clear);
        var appear = victory.AddComponent<UIAppear>();
        var content = Screen("Content", victory.Transform, Shade);
        appear.group = content.AddComponent<CanvasGroup>();
        var v = content.Transform;
        var win = victoryScreen = victory.AddComponent<UIVictory>();
        win.interstitial = services.Interstitial;
        // Continue is the screen's first button (the autoplay bot taps the first one).
        victoryContinue = Button("ContinueButton", v, new(0.5f, 0.26f), Vector2.Zero, new(760f, 200f), "victory_continue", Accent, 72f);
        victoryContinue.onClick.AddListener(win.Continue);
        Localized("Title", v, new(0.5f, 0.66f), Vector2.Zero, new(1000f, 220f), "victory_title", 150f, Accent, bold: true);
        win.levelCounter = Counter("Level", v, new(0.5f, 0.57f), Vector2.Zero, new(900f, 90f), "victory_level", 64f, Color.White);
        win.scoreCounter = Counter("Score", v, new(0.5f, 0.51f), Vector2.Zero, new(900f, 80f), "victory_score", 56f, Color.White);
        // Uses the same delay as the screen's appearance, so the score does not start counting
        // before the content is due. The value is read once here; changing appear.delay later does
        // not move the count.
        win.scoreCounter.delay = appear.delay;
        win.scoreCounter.incDuration = 0.8f;
        var badge = Box("BestBadge", v, new(0.5f, 0.455f), Vector2.Zero, new(600f, 76f), Gold, 38f);
        Localized("Label", badge.Transform, new(0.5f), Vector2.Zero, new(600f, 76f), "victory_new_best", 46f, Ink, bold: true);
        // The label is a child of the badge, so switching this one object shows or hides both.
        win.best = badge.SceneObject;

        // Anchors are fractions of the 1920-unit height: this button is centred at 720 and spans
        // 655 to 785, between Continue (up to about 599) and the badge (from about 836). A taller
        // button has to respect both gaps.
        multiplyButton = Button("MultiplyButton", v, new(0.5f, 0.375f), Vector2.Zero, new(620f, 130f), "", Reward, 60f);
        var offer = multiplyButton.SceneObject.AddComponent<UIRewardedOffer>();
        offer.appController = services.App;
        offer.ads = services.Ads;
        offer.button = multiplyButton;
        offer.label = Caption(multiplyButton);

        // One layer is enough here: no UIAppear is added, so the shade and widgets share the
        // screen object.
        gameOver = Screen("GameOver", root, Shade);
        var g = gameOver.Transform;
        var lost = gameOver.AddComponent<UIGameOver>();
        gameOverContinue = Button("RetryButton", g, new(0.5f, 0.3f), Vector2.Zero, new(760f, 200f), "gameover_retry", Accent, 72f);
        gameOverContinue.onClick.AddListener(lost.Quit);
        Localized("Title", g, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 220f), "gameover_title", 110f, new Color(0.95f, 0.3f, 0.25f), bold: true);
        // Both counters reuse the victory screen's text keys, so rewording those entries changes
        // this screen too.
        lost.levelCounter = Counter("Level", g, new(0.5f, 0.52f), Vector2.Zero, new(900f, 90f), "victory_level", 64f, Color.White);
        lost.scoreCounter = Counter("Score", g, new(0.5f, 0.46f), Vector2.Zero, new(900f, 80f), "victory_score", 56f, Color.White);
    }

    // The coin display of the always-present overlay, top right, over every screen; coins fly to its icon.
    void BuildOverlay(RectTransform root, UIRootController rootController)
    {
        var overlay = Fill("Overlay", root);
        var hudOverlay = rootController.hud = overlay.SceneObject.AddComponent<UIHud>();
        var panel = Box("Coins", overlay, new(1f, 1f), new(-180f, -90f), new(300f, 100f), new Color(0f, 0f, 0f, 0.4f), 50f);
        // The icon's centre is 280 from the right edge: the panel's centre at -180, less half its
        // width (150), plus 50. The coins' target below repeats that -280 by hand, so moving the
        // panel or the icon means moving the target as well.
        UIIcons.Coin("Icon", panel.Transform, new(0f, 0.5f), new(50f, 0f), 68f);
        var coinsView = coins = overlay.SceneObject.AddComponent<UICoins>();
        coinsView.coinsCounter = Counter("Count", panel.Transform, new(0.5f), new(35f, 0f), new(200f, 80f), "", 56f, Color.White, bold: true);
        coinsView.coinsCounter.incDuration = 0.6f;
        var flight = Fill("CoinsFlight", overlay);
        // The target shares the flying coins' frame: both sit in the same full-screen container.
        coinsView.currencyTargetPos = At("Target", flight, new(1f, 1f), new(-280f, -90f), new(10f, 10f));
        // Flying coins are parented to this full-screen container rather than to the small panel,
        // so their positions span the whole screen.
        coinsView.poppingCont = flight;
        coinsView.poppingCurrencyPrefab = UITemplates.Coin();
        coinsView.minPoppinCoinDT = 0.08f;
        coinsView.maxPoppingCoinGroupDuration = 0.8f;
        coinsView.maxPoppingCoinGroupDelta = new Vector3(0.6f, 0.3f, 0.6f);
        hudOverlay.uiCoins = coinsView;
    }
}
