/*
 * Builds the in-game screen and hands its widgets to UICoreGame, which is kept in the coreGame
 * field. BuildHud creates the children in drawing order, from the health bars at the back to the
 * hand at the front, so moving a call changes what covers what. The helpers SectionsBar,
 * CrossHair, SpecialGauge and Joystick each return the piece that the caller stores, while Hand
 * attaches its own components to the screen. The core and its definitions must be set beforehand;
 * pool reservation waits for an event from the core.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;
using static Evac.Content.UIParts;
using Image = Evac.Engine.UI.Image;

namespace Evac.Content;

public sealed partial class GameScreens
{
    // The in-game screen: pause button, level, section bar, score, the player's health, kill share, crosshair, health bars
    // over the characters, pops, the special-attack gauge, the death overlay, the joystick and the hand graphic.
    void BuildHud(RectTransform root, GameServices services)
    {
        // The background is clear because the running level has to stay visible behind the HUD.
        hud = Screen("CoreGame", root, Color.Clear);
        var h = hud.Transform;
        var game = coreGame = hud.AddComponent<UICoreGame>();
        game.pauseController = services.Pause;

        // Health bars and pops sit under everything else of the HUD.
        var bars = hud.AddComponent<UICharacterHpBars>();
        bars.core = services.Core;
        bars.barPrefab = UITemplates.HpBar();
        bars.cont = Fill("HpBars", h);
        // Created after the bars' container, so pops draw over the health bars.
        game.poppingCont = Fill("Pops", h);
        game.poppingHitPrefab = PopTemplates.HpPop("HitPop", new Color(1f, 0.35f, 0.3f), 64f);
        game.poppingHealPrefab = PopTemplates.HpPop("HealPop", new Color(0.4f, 1f, 0.45f), 64f);
        game.poppingScorePrefab = PopTemplates.HpPop("ScorePop", Gold, 72f);
        game.poppingKillPrefab = PopTemplates.KillPop();
        game.crossHair = CrossHair(h);
        // Runs when the core raises the event, not now. The coins field is read at that moment, so
        // the overlay may be built after this method, as long as it exists before the event fires.
        services.Core.onPoolsReserved.AddListener(() => HudPools.Reserve(services.Core, game, bars, coins));

        pauseButton = Button("PauseButton", h, new(0f, 1f), new(90f, -90f), new(120f, 120f), "", Secondary, 60f);
        Caption(pauseButton).text = "II";
        pauseButton.onClick.AddListener(() => services.Pause.Pause());

        game.level = Counter("Level", h, new(0.5f, 1f), new(0f, -75f), new(600f, 80f), "hud_level", 56f, Color.White, bold: true);
        sectionsBar = SectionsBar(h, services.App);
        game.score = Counter("Score", h, new(0.5f, 1f), new(0f, -240f), new(600f, 90f), "", 72f, Gold, bold: true);

        var hpTrack = Box("HpGauge", h, new(0.5f, 1f), new(0f, -320f), new(700f, 44f), new Color(1f, 1f, 1f, 0.25f), 22f);
        // The fill has the track's exact size, so a full gauge covers the track completely and a
        // partial one uncovers it along the horizontal. The heart is created afterwards and
        // therefore stays on top of the fill.
        var hpFill = Box("Fill", hpTrack.Transform, new(0.5f), Vector2.Zero, new(700f, 44f), new Color(0.3f, 0.9f, 0.35f), 22f);
        UIIcons.HeartIcon("Heart", hpTrack.Transform, new(0f, 0.5f), new(-10f, 0f), 72f);
        hpFill.fillMethod = FillMethod.Horizontal;
        playerHp = hpTrack.SceneObject.AddComponent<UIPlayerHp>();
        playerHp.core = services.Core;
        playerHp.gauge = hpTrack.SceneObject.AddComponent<UIIncrementableGauge>();
        // The gauge drives the inner fill image; the track stays whole as the background.
        playerHp.gauge.gaugeImage = hpFill;
        // One speed for both directions, so healing and damage move the bar at the same pace.
        playerHp.gauge.incSpeed = playerHp.gauge.decSpeed = 1.5f;

        var killTrack = Box("KilledGauge", h, new(0.5f, 1f), new(-60f, -380f), new(500f, 26f), new Color(1f, 1f, 1f, 0.2f), 13f);
        var killFill = Box("Fill", killTrack.Transform, new(0.5f), Vector2.Zero, new(500f, 26f), new Color(0.95f, 0.35f, 0.3f), 13f);
        killFill.fillMethod = FillMethod.Horizontal;
        game.killedGauge = killTrack.SceneObject.AddComponent<UIIncrementableGauge>();
        game.killedGauge.gaugeImage = killFill;
        // Sits flush against the kill gauge: the track is centred at -60 and 500 wide, so it ends
        // at 190, and this 160-wide counter centred at 270 starts there. Changing either width
        // means moving the other.
        game.killedPercent = Counter("KilledPercent", h, new(0.5f, 1f), new(270f, -380f), new(160f, 50f), "hud_kills", 40f, Color.White);

        game.specialGauge = SpecialGauge(h);
        game.specialGauge.scaledObj = SpecialReachMarker.Build(services.Core).Transform;
        // Created after the gauges, so its red tint covers them, and before the joystick and the
        // hand, which draw above it.
        game.deadCont = Screen("Dead", h, new Color(0.5f, 0f, 0f, 0.35f));
        Localized("Label", game.deadCont.Transform, new(0.5f, 0.6f), Vector2.Zero, new(1000f, 160f), "hud_dead", 84f, Color.White, bold: true);
        game.virtualJoystick = Joystick(h);
        // The definitions are read immediately, so core.def has to be assigned before the screens
        // are built, as GameScene does.
        Hand(h, services.Core.def!);
    }

    // Start marker (this level's number), one marker per section (the last with the next level's number).
    UILevelSectionsProgression SectionsBar(Transform parent, AppController app)
    {
        var bar = At("SectionsBar", parent, new(0.5f, 1f), new(0f, -155f), new(660f, 80f));
        var progression = bar.SceneObject.AddComponent<UILevelSectionsProgression>();
        var start = At("Start", bar, new(0f, 0.5f), new(38f, 0f), new(76f, 56f));
        progression.startSection = UITemplates.SectionMarkerOn(start, withLevel: true);
        // Stretched over the bar with its left 96 units kept free: the size delta of -96 narrows
        // it from 660 to 564, and the shift of 48 puts its right end back on the bar's edge. The
        // start marker takes the first 76 units, which leaves a gap of 20.
        var cont = RectTransform.Create("Sections", bar, Vector2.Zero, Vector2.One, new(0.5f), new(48f, 0f), new(-96f, 0f));
        cont.SceneObject.AddComponent<UIRowLayout>().spacing = 18f;
        progression.sectionsCont = cont;
        progression.sectionPrefab = UITemplates.SectionMarker("Section", withLevel: false);
        return progression;
    }

    static RectTransform CrossHair(Transform parent)
    {
        // The radius of 55 is half the edge, which rounds the box into a disc. The dot is its
        // child, so moving the returned transform moves both.
        var disc = Box("CrossHair", parent, new(0.5f), Vector2.Zero, new(110f, 110f), new Color(1f, 0.3f, 0.25f, 0.35f), 55f);
        Box("Dot", disc.Transform, new(0.5f), Vector2.Zero, new(18f, 18f), Color.White, 9f);
        // Starts hidden; UICoreGame receives the transform and with it the object to show.
        disc.SceneObject.SetActive(false);
        return (RectTransform)disc.Transform;
    }

    static UIPlayerSpecialGauge SpecialGauge(Transform parent)
    {
        var track = Box("SpecialGauge", parent, new(0.5f, 0f), new(0f, 120f), new(520f, 40f), new Color(1f, 1f, 1f, 0.2f), 20f);
        var fill = Box("Fill", track.Transform, new(0.5f), Vector2.Zero, new(520f, 40f), new Color(0.35f, 0.7f, 1f), 20f);
        fill.fillMethod = FillMethod.Horizontal;
        var gauge = track.SceneObject.AddComponent<UIPlayerSpecialGauge>();
        gauge.gauge = track.SceneObject.AddComponent<UIIncrementableGauge>();
        gauge.gauge.gaugeImage = fill;
        gauge.gauge.incSpeed = gauge.gauge.decSpeed = 3f;
        // Both labels occupy the same spot above the track and would overlap if shown together, so
        // the gauge gets each as a separate object, one for the charging state and one for the
        // full state.
        var notFull = Localized("Charging", track.Transform, new(0.5f, 1f), new(0f, 40f), new(520f, 50f), "hud_special", 38f, Soft);
        var full = Localized("Ready", track.Transform, new(0.5f, 1f), new(0f, 40f), new(520f, 50f), "hud_special_ready", 42f, Gold, bold: true);
        gauge.notFullObj = notFull.SceneObject;
        gauge.fullObj = full.SceneObject;
        return gauge;
    }

    // A ring with a tip and a direction arrow in a full-screen frame centred on the canvas, as the joystick view expects;
    // the ring follows the finger and takes the model's radius.
    static VirtualJoystick Joystick(Transform parent)
    {
        var frame = Fill("Joystick", parent);
        var ring = Box("Ring", frame, new(0.5f), new(0f, -500f), new(300f, 300f), new Color(1f, 1f, 1f, 0.18f), 150f);
        // A pivot at the ring's centre. The arrow sits 120 to its right and is 60 long, reaching
        // from 90 to the ring's edge at 150, so turning the pivot swings the arrow round the
        // inside of the rim.
        var fx = At("Direction", ring.Transform, new(0.5f), Vector2.Zero, new(10f, 10f));
        Box("Arrow", fx, new(0.5f), new(120f, 0f), new(60f, 24f), new Color(1f, 1f, 1f, 0.6f), 12f);
        // The arrow starts hidden; the joystick holds the pivot as its fx.
        fx.SceneObject.SetActive(false);
        // A child of the ring, so it travels along when the ring moves to the finger.
        var tip = Box("Tip", ring.Transform, new(0.5f), Vector2.Zero, new(130f, 130f), new Color(1f, 1f, 1f, 0.55f), 65f);
        var joystick = frame.SceneObject.AddComponent<VirtualJoystick>();
        joystick.joystick = (RectTransform)ring.Transform;
        joystick.tip = (RectTransform)tip.Transform;
        joystick.fx = fx;
        joystick.tipRadius = 130f;
        joystick.realSize = true;
        joystick.matchFingerPos = true;
        joystick.comeBackOnRelease = true;
        return joystick;
    }

    // The hand that follows the finger when the definitions ask for it.
    static void Hand(Transform parent, CoreDef def)
    {
        var hand = Box("Hand", parent, Vector2.Zero, Vector2.Zero, new(90f, 90f), new Color(1f, 0.85f, 0.7f, 0.85f), 45f);
        var anim = hand.SceneObject.AddComponent<Animator>();
        anim.controller = new AnimatorController();
        // The controller gets no states, just this bool, which serves as a visibility flag. The
        // name must match the one passed to Bind below, and the parameter is added before anything
        // binds to it.
        anim.controller.AddParameter("IsVisible", AnimatorControllerParameterType.Bool);
        hand.SceneObject.AddComponent<UIVisibleByBool>().Bind(anim, "IsVisible", hand);
        // Placed on the screen object rather than on the hand, so it does not depend on the hand's
        // own object being active.
        var display = parent.SceneObject.AddComponent<UIDisplayOnTouch>();
        display.CoreDef = def;
        display.humanHandAnim = anim;
    }
}
