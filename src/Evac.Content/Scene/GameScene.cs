using System.Numerics;
using Evac.Engine;
using Evac.Engine.Audio;
using Evac.Engine.Rendering;
using Evac.Engine.UI;
using Quillon.Toolkit;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.Pooling;

namespace Evac.Content;

/// <summary>
/// The game's scene, assembled in code the way the editor scene is laid out: a root "Game" carrying the definitions
/// (<see cref="CoreDefProvider"/>) with the core controller (its score controller, dynamic container and background
/// generator), the application controller with its save-data controller (<c>save.json</c> in
/// <see cref="PersistentData.Path"/>), the pools, the input controller, the settings, the audio manager with its mixer,
/// the localization with the remembered language and the platform services (<see cref="GameServicesBuilder"/>); beside
/// it the camera rig, the sun and the UI canvases with the screens. Everything is built under
/// inactive roots and switched on at the end, so every component's creation callback sees its fields set.
/// </summary>
public sealed class GameScene
{
    /// <summary>Reference resolution of the UI canvas, pixels (portrait phone).</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    GameScene(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public CoreController Core { get; private set; } = null!;
    public AppController App { get; private set; } = null!;
    public InputController Input { get; private set; } = null!;
    public CamController CamRig { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public GameScreens Screens { get; private set; } = null!;

    /// <summary>
    /// Builds the game in <paramref name="scene"/>, or in a new scene (it becomes the thread's current one). A given scene
    /// carries what the game reads as it wakes, such as its <see cref="Scene.DataFolder"/>. Content faults propagate as
    /// <see cref="ContentException"/>.
    /// </summary>
    public static GameScene Build(ContentLibrary content, Scene? scene = null)
    {
        scene ??= new Scene();
        scene.MakeCurrent();
        var game = new GameScene(scene);

        var root = new SceneObject("Game");
        root.SetActive(false);
        root.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;
        Props.Terrain(root.Transform, content.Palette);

        var saveObject = new SceneObject("SavedData", root.Transform);
        var saved = saveObject.AddComponent<SavedDataController>();

        var poolsObject = new SceneObject("Pools", root.Transform);
        // Like everything under the root, the pools wake only once set up, when the root is switched on.
        var pools = poolsObject.AddComponent<PoolsManager>();
        pools.PoolsContainer = poolsObject.Transform;

        var coreObject = new SceneObject("CoreController", root.Transform);
        var score = coreObject.AddComponent<ScoreController>();
        var dynamic = new SceneObject("Dynamic", coreObject.Transform);
        var core = coreObject.AddComponent<CoreController>();
        core.def = content.CoreDef;
        core.scoreController = score;
        core.DynamicCont = dynamic.Transform;
        core.BackgroundGenerator = EngineObject.Instantiate(content.BackgroundSettings, coreObject.Transform);
        core.Pools.SoundLength = content.FightSoundLength;
        game.Core = core;

        var appObject = new SceneObject("AppController", root.Transform);
        var app = appObject.AddComponent<AppController>();
        app.coreGame = core;
        app.savedDataController = saved;
        game.App = app;

        var inputObject = new SceneObject("InputController", root.Transform);
        game.Input = inputObject.AddComponent<InputController>();
        game.Input.core = core;

        var sounds = content.Sounds;
        var audioObject = new SceneObject("Audio", root.Transform);
        var audio = audioObject.AddComponent<AudioManager>();
        audio.mixer = sounds.Mixer;
        audio.sfxVolumeParamName = GameSounds.SfxVolume;
        audio.musicVolumeParamName = GameSounds.MusicVolume;
        var music = audioObject.AddComponent<GameAudio>();
        music.audioManager = audio;
        music.app = app;
        music.core = core;
        music.menuMusic = GameAudio.MusicSource(audioObject, SoundBank.Get("music_menu"), sounds.Music);
        music.playMusic = GameAudio.MusicSource(audioObject, SoundBank.Get("music_play"), sounds.Music);
        music.victory = sounds.Effect("victory");
        music.gameOver = sounds.Effect("game_over");

        var settingsObject = new SceneObject("Settings", root.Transform);
        var settings = settingsObject.AddComponent<AppSettings>();
        settings.savedDataController = saved;
        settings.AudioManager = audio;

        var localizationObject = new SceneObject("Localization", root.Transform);
        var localization = localizationObject.AddComponent<LocalizationManager>();
        localization.localesList = content.Locales;
        localization.autoSetLang = true;
        localizationObject.AddComponent<LanguageSetting>();

        var services = GameServicesBuilder.Build(root.Transform, content, app);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>();

        var rig = new SceneObject("CameraRig");
        rig.SetActive(false);
        game.CamRig = rig.AddComponent<CamController>();
        game.CamRig.smoothTime = content.CameraRig.smoothTime;
        game.CamRig.anim = CameraRigAnimator(rig);
        var cameraObject = new SceneObject("Main Camera", rig.Transform);
        game.Camera = cameraObject.AddComponent<Camera>();
        game.Camera.isMain = true;
        // Far ground melts into the land's colour; the play area, about 40 units from the camera, stays clear.
        game.Camera.fogColor = content.Palette.Get("terrain", Palette.FileName, "materials").color;
        game.Camera.fogStart = FogStart;
        game.Camera.fogDensity = FogDensity;
        var framing = rig.AddComponent<CamRigFraming>();
        framing.anim = game.CamRig.anim;
        framing.camera = game.Camera;
        framing.framings = content.CameraRig.framings.ToArray();
        audio.listener = cameraObject.AddComponent<AudioListener>();
        var sightFade = cameraObject.AddComponent<SightFade>();
        sightFade.rig = game.CamRig;
        sightFade.level = () => core.CurrentLevel?.SceneObject;

        core.cam = game.CamRig;
        game.Screens = GameScreens.Build(services);
        SoundTheScreens(game.Screens, sounds, audioObject.Transform);
        UISaveProblemNotice.Add((RectTransform)game.Screens.Transform, saved);

        rig.SetActive(true);
        root.SetActive(true);
        game.Screens.Activate();
        return game;
    }

    /// <summary>Distance from the camera where the fog begins, and its density per unit beyond.</summary>
    public const float FogStart = 46f, FogDensity = 0.03f;

    /// <summary>
    /// Every button of the screens clicks when tapped (the click plays under the audio object: a screen may close at
    /// once); coins won ring as they fly and land.
    /// </summary>
    static void SoundTheScreens(GameScreens screens, GameSounds sounds, Transform audio)
    {
        var click = sounds.Effect("click");
        foreach (var button in screens.GetComponentsInChildren<Button>(true))
            button.onClick.AddListener(() => click.Play(audio));
        if (screens.coins != null)
        {
            screens.coins.collectCoinSFX ??= sounds.Effect("coin");
            screens.coins.collectCoinDoneSFX ??= sounds.Effect("coin");
        }
    }

    /// <summary>The rig's animator: a state per trigger the core controller sets, "Reset" (menu), "Go" (play) and "Win" (extraction); <see cref="CamRigFraming"/> frames each.</summary>
    static Evac.Engine.Animation.Animator CameraRigAnimator(SceneObject rig)
    {
        var controller = new Evac.Engine.Animation.AnimatorController { name = "CameraRig" };
        // The first state, "Reset", is also where the rig starts.
        foreach (var state in CameraRigFile.States)
            controller.AddTriggerState(state, null);
        var animator = rig.AddComponent<Evac.Engine.Animation.Animator>();
        animator.controller = controller;
        return animator;
    }
}
